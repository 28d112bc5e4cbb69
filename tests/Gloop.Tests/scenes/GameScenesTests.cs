/*
 * Loads scenes in a headless host and steps a few frames, so a scene that cannot be built or
 * started fails under its own name.
 */
using Engine;
using Engine.Hosting;

namespace Gloop.Tests.Scenes;

public class GameScenesTests
{
    /// <summary>
    /// Turns each entry of GameScenes.Names into a test case of its own, so a name added there is
    /// covered without a change here.
    /// </summary>
    public static TheoryData<string> Launchable => new(GameScenes.Names);

    [Theory]
    [MemberData(nameof(Launchable))]
    public void Each_scene_the_command_line_may_name_is_registered_and_builds(string name)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes, GameScenes.ContentDirectory);
        Assert.True(host.Runtime.Scenes.IsRegistered(BootScene.Name));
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
        // The host is new and only the gallery was registered on it, so the registry's size can be
        // compared directly with the section count.
        Assert.Equal(sections.Count, host.Runtime.Scenes.RegisteredNames.Count);
        var first = sections[0];
        host.Runtime.Scenes.LoadImmediate(GameScenes.GalleryScene(first));
        host.StepFrames(1);
        Assert.NotNull(GameObject.Find("Section " + first.Id));
    }
}
