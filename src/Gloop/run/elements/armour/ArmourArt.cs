using Engine;
using static InkPainter;

/// <summary>
/// The armour pickup's shield, painted in full colour, generated once on first use (the bubble the character
/// wears is shared art).
/// </summary>
internal static class ArmourArt
{
    static Sprite? shield;

    /// <summary>A steel shield with a star.</summary>
    public static Sprite Shield => LazyInitializer.EnsureInitialized(ref shield, static () => Paint("Shield", 144, 160, s =>
    {
        var outline = Union(RoundedBox(new(72, 112), new(60, 38), 16), Polygon(new(12, 112), new(132, 112), new(126, 64), new(72, 6), new(18, 64)));
        var face = Grow(outline, -9);
        Layer(s, outline, Palette.SteelDeep, 2f);
        Layer(s, face, Palette.Steel, 2f);
        Layer(s, Intersect(face, p => p.X - 72), Palette.SteelBright.WithAlpha(0.45f), 2f);
        s.Stamp(Sprite.Star(60, 5, 0.45f, 2f), 42, 58, Color.White);
        Shine(s, new(44, 130), new(16, 6), 0.6f);
    }));
}
