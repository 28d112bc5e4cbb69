/// <summary>The level's templates and its checked section files, loaded once at start; a fault stops the game there.</summary>
public sealed class LevelContent(TemplateRegistry templates, SectionSet sections)
{
    public TemplateRegistry Templates { get; } = templates;
    public SectionSet Sections { get; } = sections;

    public static string SectionsDirectory(string contentDirectory) => Path.Combine(contentDirectory, "sections");

    /// <exception cref="ContentException">A section file is missing, unreadable or wrong.</exception>
    public static LevelContent Load(string contentDirectory)
    {
        var templates = LevelTemplates.Create();
        return new LevelContent(templates, SectionLoader.LoadAll(SectionsDirectory(contentDirectory), templates));
    }
}
