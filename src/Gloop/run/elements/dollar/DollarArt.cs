using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The dollar's coin, painted in full colour, generated once on first use.</summary>
internal static class DollarArt
{
    static Sprite? dollar;

    /// <summary>A Riroze Dollar: a gold coin stamped with a drop of ink.</summary>
    public static Sprite Dollar => LazyInitializer.EnsureInitialized(ref dollar, static () => Paint("Dollar", 128, 128, s =>
    {
        var c = new Vector2(64, 64);
        var face = c + new Vector2(0, 3);
        Layer(s, Circle(c, 60), Palette.GoldDeep);
        Layer(s, Circle(face, 55), Palette.Gold);
        Layer(s, Outline(Circle(face, 44), 4), Palette.GoldBright);
        Edged(s, Drop(c + new Vector2(0, -6), 19, c + new Vector2(0, 36)), Palette.Ink, Palette.GoldDeep, 3);
        Layer(s, Ellipse(c + new Vector2(-6, -10), new(6, 5)), Palette.InkShine, 2f);
        Shine(s, new(40, 98), new(12, 6), 0.6f);
    }));
}
