/*
 * Checks the camera's mapping between screen pixels and world points, what it counts as visible,
 * and which camera is the main one. The screen size comes from the host's runtime and may change
 * while a camera exists, so a host is set up before any camera is made. The view's height follows
 * from the orthographic size and its width from the screen's shape.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public class CameraTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 position, string tag = Camera.MainCameraTag, float size = 10f)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// At size 10 the 960 pixels show 20 units, 48 pixels each. So (318, 528) is 48 pixels right of
    /// and above the centre (270, 480), one unit either way. Screen y grows upwards, and z passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 960f, -5.625f, 10f)]
    [InlineData(540f, 0f, 5.625f, -10f)]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(318f, 528f, 1f, 1f)]
    public void Screen_pixels_map_to_world_points_relative_to_the_camera(float sx, float sy, float wx, float wy)
    {
        var camera = MakeCamera(new Vector3(3f, -7f, -10f));
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 4f));
        Assert.Equal(3f + wx, world.X, 4);
        Assert.Equal(-7f + wy, world.Y, 4);
        Assert.Equal(4f, world.Z);
    }

    [Theory]
    [InlineData(10f, 540, 960)]
    [InlineData(4f, 540, 960)]
    [InlineData(7.5f, 1080, 720)]
    public void World_to_screen_and_back_is_the_identity(float size, int width, int height)
    {
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        var camera = MakeCamera(new Vector3(-2.5f, 40f, -10f), size: size);
        var world = new Vector3(1.25f, 43.5f, 0f);
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        // The scale depends on height alone: 960 / (2 * 10) = 48, and 720 / (2 * 7.5) = 48 on the
        // wider screen.
        Assert.Equal(height / (2f * size), camera.PixelsPerUnit, 4);
    }

    [Fact]
    public void The_view_widens_with_the_screen_and_keeps_its_height()
    {
        var camera = MakeCamera(Vector3.Zero);
        Assert.Equal(new Vector2(5.625f, 10f), camera.HalfExtents);
        host.Runtime.ScreenWidth = 1080;
        Assert.Equal(new Vector2(11.25f, 10f), camera.HalfExtents);
        // The radius counts: 11.5 - 0.5 = 11 is inside the half width of 11.25, while 10.6 - 0.5 =
        // 10.1 is beyond the half height of 10.
        Assert.True(camera.IsVisible(new Vector2(11.5f, 0f), 0.5f));
        Assert.False(camera.IsVisible(new Vector2(0f, 10.6f), 0.5f));
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_enabled_one()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, tag: "Untagged");
        var second = MakeCamera(Vector3.Zero, tag: "Untagged");
        Assert.Same(first, Camera.Main);
        var tagged = MakeCamera(Vector3.Zero);
        Assert.Same(tagged, Camera.Main);
        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switched back on, the first camera comes before the second again, so being enabled later
        // does not cost it its place.
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        EngineObject.DestroyImmediate(first.GameObject);
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_copied_camera_is_a_camera_of_its_own()
    {
        var original = MakeCamera(new Vector3(0, 5, -10));
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<Camera>()!;
        Assert.Same(original, Camera.Main);
        original.Enabled = false;
        Assert.Same(copy, Camera.Main);
    }

    [Fact]
    public void A_camera_size_that_is_not_positive_is_refused()
    {
        var camera = MakeCamera(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0f);
        // NaN needs its own case, because a check for size <= 0 is false for it. A refused value
        // must leave the old size in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = float.NaN);
        Assert.Equal(10f, camera.OrthographicSize);
    }
}
