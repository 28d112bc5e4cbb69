using Engine;
using Engine.Hosting;

namespace Gloop.Tests.Scenes;

public class GameScenesTests
{
    static (int Code, LaunchOptions? Options, string Error) Launch(params string[] args)
    {
        LaunchOptions? seen = null;
        var error = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), error);
        return (code, seen, error.ToString());
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_every_scene_the_game_can_start_in()
    {
        var (code, options, error) = Launch("--scene", "Nowhere");
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Null(options);
        Assert.Contains("'Nowhere'", error);
        foreach (var name in GameScenes.Names) Assert.Contains(name, error);
        Assert.DoesNotContain(StartupScene.Name + ",", error);
    }

    public static TheoryData<string> Launchable => new(GameScenes.Names);

    [Theory]
    [MemberData(nameof(Launchable))]
    public void Each_scene_named_on_the_command_line_is_registered_and_builds(string name)
    {
        Assert.Equal(name, Launch("--scene", name).Options?.Scene);
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes, GameScenes.ContentDirectory);
        Assert.True(host.Runtime.Scenes.IsRegistered(StartupScene.Name));
        host.Runtime.Scenes.LoadImmediate(name);
        host.StepFrames(2);
        Assert.NotNull(Camera.Main);
    }

    [Fact]
    public void The_gallery_has_one_scene_per_section_file()
    {
        var content = LevelContent.Load(GameScenes.ContentDirectory);
        using var host = new HeadlessHost();
        GameScenes.RegisterGallery(host.Runtime.Scenes, content);
        var sections = content.Sections.All.ToList();
        Assert.Equal(sections.Count, host.Runtime.Scenes.RegisteredNames.Count);
        var first = sections[0];
        host.Runtime.Scenes.LoadImmediate(GameScenes.GalleryScene(first));
        host.StepFrames(1);
        Assert.NotNull(GameObject.Find("Section " + first.Id));
    }
}
