using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The dollar's coin, painted in full colour, generated once on first use.</summary>
internal static class DollarArt
{
    static Sprite? dollar;

    /// <summary>A Riroze Dollar: a gold coin stamped with a drop of ink.</summary>
    public static Sprite Dollar => dollar ??= MakeDollar();

    static Sprite MakeDollar()
    {
        var s = new Sprite(128, 128) { Name = "Dollar" };
        var c = new Vector2(64, 64);
        Layer(s, Circle(c, 60), Palette.GoldDeep);
        Layer(s, Circle(c + new Vector2(0, 3), 55), Palette.Gold);
        Layer(s, Outline(Circle(c + new Vector2(0, 3), 44), 4), Palette.GoldBright);
        var drop = Drop(c + new Vector2(0, -6), 19, c + new Vector2(0, 36));
        Layer(s, Grow(drop, 3), Palette.GoldDeep, 2f);
        Layer(s, drop, Palette.Ink, 2f);
        Layer(s, Ellipse(c + new Vector2(-6, -10), new(6, 5)), Palette.InkShine, 2f);
        Layer(s, Ellipse(new(40, 98), new(12, 6)), Color.White.WithAlpha(0.6f), 4f);
        return s;
    }
}
