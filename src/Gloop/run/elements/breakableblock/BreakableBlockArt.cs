using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The breakable block's picture, painted in full colour, generated once on first use.</summary>
internal static class BreakableBlockArt
{
    static Sprite? breakableBlock;

    /// <summary>A slab of cracked stone that looks ready to give.</summary>
    public static Sprite BreakableBlock => LazyInitializer.EnsureInitialized(ref breakableBlock, static () => Paint("BreakableBlock", 240, 80, s =>
    {
        Layer(s, RoundedBox(new(120, 40), new(117, 37), 10), Palette.StoneDeep, 2f);
        Layer(s, RoundedBox(new(120, 42), new(109, 29), 7), Palette.Stone, 2f);
        Layer(s, RoundedBox(new(120, 64), new(100, 3), 3), Palette.StoneBright.WithAlpha(0.7f), 2f);
        // The cracks, one polyline each.
        foreach (var (width, crack) in Cracks) Layer(s, Stroke(width, crack), Palette.StoneDeep, 1.5f);
    }));

    static readonly (float Width, Vector2[] Points)[] Cracks =
    [
        (4, [new(54, 72), new(66, 52), new(58, 38), new(74, 20), new(70, 8)]),
        (3, [new(66, 52), new(88, 46)]),
        (4, [new(150, 8), new(142, 30), new(158, 44), new(150, 62), new(162, 72)]),
        (3, [new(158, 44), new(184, 38), new(196, 50)]),
        (3, [new(112, 72), new(118, 58)]),
    ];
}
