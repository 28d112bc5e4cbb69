using Engine;
using Tally;

/// <summary>What the game's scenes are built from, gathered once at start.</summary>
public sealed record SceneContext
{
    readonly Func<LevelContent> content;

    public SceneContext(LevelContent content) => this.content = () => content;

    /// <summary>Content still being read (<see cref="ContentLoading.Take"/>): the first scene that needs it waits for it.</summary>
    public SceneContext(Func<LevelContent> content) => this.content = content;

    /// <summary>The level's templates, section files and offline tuning.</summary>
    public LevelContent Content => content();

    /// <summary>The backend session the boot logs in with; none in tests and offline tools.</summary>
    public BackendSession? Session { get; init; }
    /// <summary>Where the boot goes instead of the hub or a first run (<c>--scene</c>); null lets it decide.</summary>
    public string? FirstScene { get; init; }
    /// <summary>Headless frames of the boot keep to the wall clock while it waits for the backend.</summary>
    public bool PaceToWallClock { get; init; }
}

/// <summary>
/// The game's scenes: the one list the launcher registers, <c>--scene</c> checks against, and the section
/// gallery takes its scenes from. A new scene is one entry here and its builder in this folder.
/// </summary>
public static class GameScenes
{
    public const string MainLevel = "MainLevel";
    public const string GameHub = "GameHub";

    /// <param name="Launchable">Whether <c>--scene</c> may name it (the boot always runs first).</param>
    sealed record Entry(string Name, bool Launchable, Action<SceneContext> Build);

    static readonly Entry[] Entries =
    [
        new(BootScene.Name, false, c => BootScene.Build(c.Session, c.FirstScene, c.PaceToWallClock, name => PrepareAhead(name, c))),
        new(GameHub, true, c => GameHubScene.Build(c.Content.Tuning)),
        new(MainLevel, true, c => MainLevelScene.Build(c.Content)),
        new(AdToolScenes.MediationTesterName, true, _ => AdToolScenes.BuildMediationTester()),
        new(AdToolScenes.DebugAdStatusName, true, _ => AdToolScenes.BuildDebugAdStatus()),
        new(DebugScene.Name, true, _ => DebugScene.Build()),
    ];

    /// <summary>The scenes <c>--scene</c> may name.</summary>
    public static readonly IReadOnlyList<string> Names = Entries.Where(e => e.Launchable).Select(e => e.Name).ToArray();

    public static void RegisterAll(SceneManager scenes, string contentDirectory) => RegisterAll(scenes, LevelContent.Load(contentDirectory));

    public static void RegisterAll(SceneManager scenes, LevelContent content) => RegisterAll(scenes, new SceneContext(content));

    public static void RegisterAll(SceneManager scenes, SceneContext context)
    {
        foreach (var entry in Entries) scenes.Register(entry.Name, _ => entry.Build(context));
    }

    /// <summary>
    /// Starts what can be made ahead of the scene <paramref name="name"/> while the boot waits before loading it:
    /// the hub's pictures, on a worker. A process that never draws paints nothing ahead.
    /// </summary>
    static void PrepareAhead(string name, SceneContext context)
    {
        if (Presentation.NothingDrawn) return;
        if (name == GameHub) GameHubScene.PaintAhead(context.Content.Tuning);
    }

    /// <summary>The gallery's scene of one section: the section alone, outlined.</summary>
    public static string GalleryScene(LoadedSection section) => "Gallery " + section.Id;

    /// <summary>One gallery scene per section file, named by <see cref="GalleryScene"/>.</summary>
    public static void RegisterGallery(SceneManager scenes, LevelContent content)
    {
        foreach (var section in content.Sections.All)
            scenes.Register(GalleryScene(section), _ => SectionGalleryScene.Build(section, content.Templates));
    }

    /// <summary>Where the game's content files are: beside the program.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");
}
