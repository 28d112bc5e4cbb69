using Engine;
using static InkPainter;

/// <summary>The bounce block's picture, painted in full colour, generated once on first use.</summary>
internal static class BounceBlockArt
{
    static Sprite? bounceBlock;

    /// <summary>A springy pad: a pink block with chevrons pointing the way it throws.</summary>
    public static Sprite BounceBlock => LazyInitializer.EnsureInitialized(ref bounceBlock, static () => Paint("BounceBlock", 240, 80, s =>
    {
        Layer(s, RoundedBox(new(120, 40), new(117, 37), 26), Palette.BounceDeep, 2f);
        Layer(s, RoundedBox(new(120, 45), new(110, 30), 22), Palette.Bounce, 2f);
        Layer(s, RoundedBox(new(120, 66), new(92, 4), 4), Palette.BounceBright.WithAlpha(0.8f), 2f);
        foreach (var x in new[] { 72f, 120f, 168f })
            Layer(s, Stroke(9, new(x - 16, 30), new(x, 46), new(x + 16, 30)), Color.White.WithAlpha(0.9f), 2f);
    }));
}
