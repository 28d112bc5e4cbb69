using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The slow-down pickup's icon, painted in full colour, generated once on first use.</summary>
internal static class SlowDownArt
{
    static Sprite? slowDown;

    /// <summary>An hourglass in a frosted bubble.</summary>
    public static Sprite SlowDown => LazyInitializer.EnsureInitialized(ref slowDown, static () => Paint("SlowDown", 160, 160, s =>
    {
        Bubble(s, new Vector2(80, 80), 62, Palette.Calm, fill: 0.25f, ring: 8, softness: 2f);
        Edged(s, Polygon(new(50, 124), new(110, 124), new(84, 80), new(110, 36), new(50, 36), new(76, 80)), Palette.WarningPaper, Palette.CalmDeep, 5);
        Layer(s, Polygon(new(62, 44), new(98, 44), new(80, 66)), Palette.RedInk, 2f);
        Layer(s, Polygon(new(66, 112), new(94, 112), new(80, 100)), Palette.RedInk, 2f);
        foreach (var y in new[] { 124f, 36f }) Layer(s, RoundedBox(new(80, y), new(36, 5), 4), Palette.CalmDeep, 2f);
        Shine(s, new(56, 110), new(12, 7), 0.55f);
    }));
}
