using Engine;
using static InkPainter;

/// <summary>The disappearing wall's bar, painted in full colour, generated once on first use.</summary>
internal static class DisappearingWallArt
{
    static Sprite? gateBar;

    /// <summary>A beam striped in the blocks' stone, so it reads as held up by them.</summary>
    public static Sprite GateBar => LazyInitializer.EnsureInitialized(ref gateBar, static () => Paint("GateBar", 256, 48, s =>
    {
        var box = RoundedBox(new(128, 24), new(124, 20), 10);
        var face = Grow(box, -5);
        Layer(s, box, Palette.StoneDeep, 2f);
        Layer(s, face, Palette.Stone, 2f);
        for (var x = -24f; x < 280f; x += 32f)
            Layer(s, Intersect(face, Polygon(new(x, 0), new(x + 14, 0), new(x + 30, 48), new(x + 16, 48))), Palette.StoneDeep.WithAlpha(0.55f), 2f);
        Layer(s, RoundedBox(new(128, 34), new(112, 3), 3), Palette.StoneBright.WithAlpha(0.8f), 2f);
    }));
}
