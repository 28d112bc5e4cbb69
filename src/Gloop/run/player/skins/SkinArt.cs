using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>
/// The character's bodies, one per skin, painted in full colour with their edge and shine, so hiding the one
/// body renderer hides all of it. Skins with something on top (horn, flames) are taller; their pivot stays
/// at the middle of the blob.
/// </summary>
internal static class SkinArt
{
    const int Side = 160;
    const int TallHeight = 208;

    static Sprite? ink, unicorn, flaming, lavaDrop;

    public static Sprite InkBody => LazyInitializer.EnsureInitialized(ref ink, static () => MakeInk());

    static Sprite MakeInk()
        => Paint("InkBody", Side, Side, s => PaintBlob(s, 0, Palette.Ink.WithAlpha(1f) * new Color(0.55f, 0.55f, 0.6f), Palette.Ink, Palette.InkShine));

    public static Sprite UnicornBody => LazyInitializer.EnsureInitialized(ref unicorn, static () => MakeUnicorn());

    static Sprite MakeUnicorn() => Tall("UnicornBody", s =>
    {
        var horn = Polygon(new(66, 134), new(96, 134), new(90, 204));
        Layer(s, Grow(horn, 4), Palette.UnicornEdge, 2f);
        Layer(s, horn, Palette.Horn, 2f);
        foreach (var y in new[] { 148f, 164f, 180f })
            Layer(s, Intersect(horn, Stroke(5, new(60, y - 6), new(100, y + 6))), Palette.HornStripe, 1.5f);
        PaintBlob(s, 0, Palette.UnicornEdge, Palette.UnicornBody, Color.White);
        // The mane: three curls down one side.
        Layer(s, Circle(new(124, 124), 14), Color.FromBytes(255, 160, 220), 2f);
        Layer(s, Circle(new(138, 104), 12), Color.FromBytes(255, 236, 150), 2f);
        Layer(s, Circle(new(146, 84), 10), Color.FromBytes(160, 232, 255), 2f);
    });

    public static Sprite FlamingBody => LazyInitializer.EnsureInitialized(ref flaming, static () => MakeFlaming());

    static Sprite MakeFlaming() => Tall("FlamingBody", s =>
    {
        var flames = Union(
            Drop(new(56, 128), 22, new(44, 188)),
            Drop(new(82, 134), 26, new(86, 206)),
            Drop(new(108, 128), 22, new(122, 182)));
        Layer(s, flames, Palette.LavaDeep, 2f);
        Layer(s, Grow(flames, -7), Palette.Lava, 2f);
        Layer(s, Grow(Drop(new(82, 132), 14, new(84, 178)), 0), Palette.LavaBright, 2f);
        PaintBlob(s, 0, Palette.LavaDeep, Palette.Lava, Palette.LavaBright);
        s.Stamp(Sprite.Glow(90, 1.6f), 35, 20, Palette.LavaBright.WithAlpha(0.8f));
    });

    /// <summary>A drip of lava (white mask).</summary>
    public static Sprite LavaDrop => LazyInitializer.EnsureInitialized(ref lavaDrop, static () => MakeLavaDrop());

    static Sprite MakeLavaDrop()
    {
        var s = Mask(32, 40, Drop(new(16, 14), 11, new(16, 38)), 1.5f);
        s.Name = "LavaDrop";
        return s;
    }

    static Sprite Tall(string name, Action<Sprite> paint)
    {
        var s = Paint(name, Side, TallHeight, paint);
        s.Pivot = new Vector2(0.5f, Side * 0.5f / TallHeight);
        return s;
    }

    /// <summary>The blob every skin shares: a darker edge, the body and a shine, at the bottom of the sprite.</summary>
    static void PaintBlob(Sprite s, int y, Color edge, Color body, Color shine)
    {
        s.Stamp(InkShapes.InkBlob(Side, 11, 0.07f, 0), 0, y, edge);
        s.Stamp(InkShapes.InkBlob(Side - 12, 11, 0.07f, 0), 6, y + 7, body);
        s.Stamp(Sprite.Glow(60, 1.3f), 22, y + 80, shine.WithAlpha(shine.A * 0.6f));
        Layer(s, Ellipse(new Vector2(54, y + 112), new Vector2(15, 10)), shine, 5f);
    }
}
