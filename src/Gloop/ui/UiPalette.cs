using Engine;

/// <summary>
/// The interface's own colours, over the game's <see cref="Palette"/>: the cards and shades screens sit on,
/// the gold of the ink coins and the badge of the bonus.
/// </summary>
internal static class UiPalette
{
    public static readonly Color Gold = Color.FromBytes(255, 206, 84);
    public static readonly Color GoldDeep = Color.FromBytes(214, 140, 40);
    public static readonly Color Badge = Color.FromBytes(148, 84, 173);
    public static readonly Color Card = Color.FromBytes(30, 24, 54, 250);
    public static readonly Color CardLine = Color.FromBytes(64, 54, 104);
    public static readonly Color Shade = Color.FromBytes(10, 8, 20, 236);
}
