using Engine;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    public const string MainLevel = "MainLevel";

    public static readonly IReadOnlyList<string> Names = new[] { MainLevel, AdToolScenes.MediationTesterName, AdToolScenes.DebugAdStatusName };

    public static void RegisterAll(SceneManager scenes, string contentDirectory) => RegisterAll(scenes, LevelContent.Load(contentDirectory));

    public static void RegisterAll(SceneManager scenes, LevelContent content)
    {
        scenes.Register(MainLevel, _ => MainLevelScene.Build(content));
        AdToolScenes.Register(scenes);
    }

    /// <summary>Where the game's content files are: beside the program.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");
}
