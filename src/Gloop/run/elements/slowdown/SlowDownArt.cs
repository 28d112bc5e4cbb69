using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The slow-down pickup's icon, painted in full colour, generated once on first use.</summary>
internal static class SlowDownArt
{
    static Sprite? slowDown;

    /// <summary>An hourglass in a frosted bubble.</summary>
    public static Sprite SlowDown => slowDown ??= MakeSlowDown();

    static Sprite MakeSlowDown()
    {
        var s = new Sprite(160, 160) { Name = "SlowDown" };
        var c = new Vector2(80, 80);
        Layer(s, Circle(c, 62), Palette.Calm.WithAlpha(0.25f), 2f);
        Layer(s, Outline(Circle(c, 62), 8), Palette.Calm, 2f);
        var glass = Polygon(new(50, 124), new(110, 124), new(84, 80), new(110, 36), new(50, 36), new(76, 80));
        Layer(s, Grow(glass, 5), Palette.CalmDeep, 2f);
        Layer(s, glass, Palette.WarningPaper, 2f);
        Layer(s, Polygon(new(62, 44), new(98, 44), new(80, 66)), Palette.RedInk, 2f);
        Layer(s, Polygon(new(66, 112), new(94, 112), new(80, 100)), Palette.RedInk, 2f);
        foreach (var y in new[] { 124f, 36f }) Layer(s, RoundedBox(new(80, y), new(36, 5), 4), Palette.CalmDeep, 2f);
        Layer(s, Ellipse(new(56, 110), new(12, 7)), Color.White.WithAlpha(0.55f), 4f);
        return s;
    }
}
