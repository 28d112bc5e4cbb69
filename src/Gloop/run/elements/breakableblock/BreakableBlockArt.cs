using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The breakable block's picture, painted in full colour, generated once on first use.</summary>
internal static class BreakableBlockArt
{
    static Sprite? breakableBlock;

    /// <summary>A slab of cracked stone that looks ready to give.</summary>
    public static Sprite BreakableBlock => breakableBlock ??= MakeBreakableBlock();

    static Sprite MakeBreakableBlock()
    {
        var s = new Sprite(240, 80) { Name = "BreakableBlock" };
        var box = RoundedBox(new(120, 40), new(117, 37), 10);
        Layer(s, box, Palette.StoneDeep, 2f);
        Layer(s, RoundedBox(new(120, 42), new(109, 29), 7), Palette.Stone, 2f);
        Layer(s, RoundedBox(new(120, 64), new(100, 3), 3), Palette.StoneBright.WithAlpha(0.7f), 2f);
        Layer(s, Stroke(4, new(54, 72), new(66, 52), new(58, 38), new(74, 20), new(70, 8)), Palette.StoneDeep, 1.5f);
        Layer(s, Stroke(3, new(66, 52), new(88, 46)), Palette.StoneDeep, 1.5f);
        Layer(s, Stroke(4, new(150, 8), new(142, 30), new(158, 44), new(150, 62), new(162, 72)), Palette.StoneDeep, 1.5f);
        Layer(s, Stroke(3, new(158, 44), new(184, 38), new(196, 50)), Palette.StoneDeep, 1.5f);
        Layer(s, Stroke(3, new(112, 72), new(118, 58)), Palette.StoneDeep, 1.5f);
        return s;
    }
}
