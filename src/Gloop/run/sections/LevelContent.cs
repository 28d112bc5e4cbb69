/// <summary>
/// The level's templates, its checked section files, the offline tuning and the tutorial's steps, loaded once at
/// start; a fault stops the game there.
/// </summary>
public sealed class LevelContent(TemplateRegistry templates, SectionSet sections, OfflineTuning tuning, IReadOnlyList<TutorialStepEntry> tutorialSteps)
{
    public TemplateRegistry Templates { get; } = templates;
    public SectionSet Sections { get; } = sections;

    /// <summary>What a run uses without the backend's title data.</summary>
    public OfflineTuning Tuning { get; } = tuning;

    /// <summary>The tutorial pop-ups' texts and timing, in the order the tutorial shows them.</summary>
    public IReadOnlyList<TutorialStepEntry> TutorialSteps { get; } = tutorialSteps;

    public static string SectionsDirectory(string contentDirectory) => Path.Combine(contentDirectory, "sections");

    /// <exception cref="ContentException">A section, tuning or tutorial file is missing, unreadable or wrong.</exception>
    public static LevelContent Load(string contentDirectory)
    {
        // The section files are read beside the templates' building (the JSON reader's first use is most of it).
        var directory = SectionsDirectory(contentDirectory);
        var reading = Task.Run(() => SectionLoader.ReadAll(directory));
        var templates = LevelTemplates.Create();
        var sections = SectionLoader.LoadAll(directory, reading.GetAwaiter().GetResult(), templates);
        var tuning = OfflineTuning.Load(contentDirectory);
        foreach (var skin in PlayerTemplates.SkinIds) tuning.Skin(skin); // every character must be able to fly
        var steps = TutorialStepsFile.Load(Path.Combine(contentDirectory, "tutorial", "steps.json"));
        return new LevelContent(templates, sections, tuning, steps);
    }
}
