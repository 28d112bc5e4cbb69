using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The red-wall switch, which the run places itself from a pool: its icon says what it will do when it is
/// placed; what it does is decided at contact.
/// </summary>
internal static class RedWallSwitchTemplate
{
    public static GameObject Build()
    {
        var root = SceneKit.TriggerTemplate("RedWallSwitch", 0.8f);
        var glow = SceneKit.Child(root, "Glow");
        SceneKit.Sprite(glow, Sprite.SoftDot, Palette.RedInkBright.WithAlpha(0.4f), SortingOrders.JumpPoint - 1, new Vector2(2.8f, 2.8f));
        var controller = root.AddComponent<RedwallSwitchOnOffController>();
        controller.WhiteoutOn = Face(root, "WhiteoutOn", RedWallArt.SwitchOn);
        controller.WhiteoutOff = Face(root, "WhiteoutOff", RedWallArt.SwitchOff);
        return root;
    }

    static SpriteRenderer Face(GameObject root, string name, Sprite sprite)
        => SceneKit.Sprite(SceneKit.Child(root, name), sprite, Color.White, SortingOrders.Obstacle, new Vector2(1.6f, 1.6f));
}
