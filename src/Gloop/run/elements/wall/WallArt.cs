using Engine;
using static InkPainter;

/// <summary>The wall's sprite, painted in full colour, generated once on first use.</summary>
internal static class WallArt
{
    public static readonly Color LedgeFace = Color.FromBytes(66, 50, 112);
    public static readonly Color LedgeRim = Color.FromBytes(168, 140, 236);

    static Sprite? wallBar;

    /// <summary>A thick stroke of ink with a lit rim: inner walls and ledges, stretched to their size.</summary>
    public static Sprite WallBar => LazyInitializer.EnsureInitialized(ref wallBar, static () => Paint("WallBar", 256, 64, s =>
    {
        var box = RoundedBox(new(128, 32), new(124, 28), 18);
        Layer(s, box, Palette.WallInk, 2f);
        Layer(s, Grow(box, -5), LedgeFace, 2f);
        Layer(s, RoundedBox(new(128, 44), new(110, 4), 4), LedgeRim.WithAlpha(0.85f), 2f);
        Layer(s, RoundedBox(new(128, 18), new(112, 3), 3), Palette.WallInk.WithAlpha(0.5f), 2f);
    }));
}
