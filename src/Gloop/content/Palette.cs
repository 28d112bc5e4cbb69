/*
 * Holds fixed colours as static readonly fields, built once from red, green and blue bytes, with a
 * fourth byte for alpha where one is given. Painters such as PickupArt read them while drawing,
 * and its sprites are cached, so a colour is baked in at first use.
 */
using Engine;

/// <summary>The game's colours: dark paper, deep ink, saturated accents.</summary>
internal static class Palette
{
    public static readonly Color Background = Color.FromBytes(18, 16, 32);
    public static readonly Color Paper = Color.FromBytes(36, 31, 58);
    /// <summary>
    /// Alpha 120 of 255 is about 47%, so what lies behind shows through.
    /// </summary>
    public static readonly Color PaperBlot = Color.FromBytes(58, 46, 92, 120);
    public static readonly Color Ink = Color.FromBytes(52, 24, 120);
    public static readonly Color InkShine = Color.FromBytes(190, 170, 255, 200);
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 90);
    public static readonly Color Aim = Color.FromBytes(255, 214, 92, 230);
    public static readonly Color Trajectory = Color.FromBytes(255, 255, 255, 150);
    public static readonly Color Sticky = Color.FromBytes(64, 224, 208);
    public static readonly Color FlyThrough = Color.FromBytes(255, 160, 70);
    public static readonly Color Danger = Color.FromBytes(255, 64, 96);
    public static readonly Color InkPool = Color.FromBytes(220, 30, 60);
    /// <summary>
    /// The energy pickup uses this green twice: as it stands for the bubble's outline, and through
    /// WithAlpha(0.22f) for its fill.
    /// </summary>
    public static readonly Color Energy = Color.FromBytes(120, 255, 140);
    public static readonly Color EnergyBack = Color.FromBytes(10, 8, 20, 200);
    public static readonly Color Consume = Color.FromBytes(255, 90, 90);
    public static readonly Color Regen = Color.FromBytes(255, 255, 255);
    public static readonly Color Panel = Color.FromBytes(24, 18, 44, 235);
    public static readonly Color Accent = Color.FromBytes(148, 84, 173);
    public static readonly Color Text = Color.FromBytes(245, 240, 255);
    public static readonly Color TextDim = Color.FromBytes(180, 170, 210);
}
