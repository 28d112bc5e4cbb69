/*
 * Checks two ways the background is kept going as the view moves: whole tiles placed above the one
 * just entered, and a layer that jumps along with the camera once it has moved a texture's width.
 * Both tests build a tiny scene of their own instead of loading the main level, so positions
 * follow from the numbers given here.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class BackdropTests
{
    [Fact]
    public void Tiles_are_placed_200_above_the_one_entered_in_order_C_B_A_then_again()
    {
        using var game = new GameHarness(loadMainLevel: false);
        GameMaster? master = null;
        GameObject[] tiles = [];
        game.Host.Runtime.Scenes.Register("Tiles", _ =>
        {
            master = new GameObject("master").AddComponent<GameMaster>();
            tiles = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
            master.sectionBackground = tiles.ToList();
        });
        game.Host.Runtime.Scenes.LoadImmediate("Tiles");
        var entered = new GameObject("entered");
        entered.Transform.Position = new Vector3(0, 400, 0);
        var order = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // The next tile is the last in the list and must be read before the call, which
            // changes the list's order.
            var next = master!.sectionBackground[^1];
            master.LoadNextBackground(entered);
            order.Add(next.Name);
            // 400 + 200 = 600.
            if (i == 0) Assert.Equal(600f, next.Transform.Position.Y);
        }
        Assert.Equal(new[] { "C", "B", "A", "C", "B", "A" }, order);
    }

    [Fact]
    public void A_layer_with_a_1024_pixel_texture_at_100_per_unit_wraps_at_10_24_units()
    {
        using var game = new GameHarness(loadMainLevel: false);
        ParallaxLooping? layer = null;
        GameObject? cam = null;
        game.Host.Runtime.Scenes.Register("Layer", _ =>
        {
            cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var go = new GameObject("layer");
            go.AddComponent<SpriteRenderer>().Sprite = new Sprite(1024, 8, 100f);
            layer = go.AddComponent<ParallaxLooping>();
        });
        game.Host.Runtime.Scenes.LoadImmediate("Layer");
        Assert.Equal(10.24f, layer!.textureUnitSizeX, 3);
        // 1024 / 100 = 10.24 units. At 10.2 the camera is just short of that and the layer stays;
        // at 10.3 it is past, and the layer moves to the camera plus the remainder, 10.3 + 0.06 =
        // 10.36.
        cam!.Transform.Position = new Vector3(10.2f, 0, 0);
        game.Step();
        Assert.Equal(0f, layer.Transform.Position.X);
        cam.Transform.Position = new Vector3(10.3f, 0, 0);
        game.Step();
        Assert.Equal(10.3f + 10.3f % 10.24f, layer.Transform.Position.X, 3);
    }
}
