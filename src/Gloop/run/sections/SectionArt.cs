using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>Sprites of every section's ink margins and background splashes, generated once on first use.</summary>
internal static class SectionArt
{
    static Sprite? solid;
    static Sprite?[] splats = new Sprite?[4];
    static Sprite? margin;

    /// <summary>A plain white square, tinted and stretched: the solid ink beyond the margins.</summary>
    public static Sprite Solid => LazyInitializer.EnsureInitialized(ref solid, static () => MakeSolid());

    static Sprite MakeSolid()
    {
        var s = new Sprite(4, 4) { Name = "Solid", Wrap = SpriteWrap.Clamp };
        s.Fill(Color32.White);
        return s;
    }

    /// <summary>One of four big splashes of ink behind a section's elements, white, for the section's tier to tint.</summary>
    public static Sprite Splat(int index)
    {
        var i = index & 3;
        return Volatile.Read(ref splats[i]) ?? Interlocked.CompareExchange(ref splats[i], MakeSplat(i), null) ?? splats[i]!;
    }

    static Sprite MakeSplat(int i) => Named(InkShapes.InkBlob(256, 101 + i * 17, 0.22f, 7), "Splat");

    /// <summary>The ink margin at the left edge of every section, repeating seamlessly upwards; mirrored on the right.</summary>
    public static Sprite Margin => LazyInitializer.EnsureInitialized(ref margin, static () => MakeMargin());

    /// <summary>Where the margin's ink ends on average, as a share of its width from the outer side.</summary>
    public const float MarginEdge = 58f / 96f;
    /// <summary>Whole repeats of the margin's tile in a section's height.</summary>
    public const float MarginRepeats = 6f;

    static Sprite MakeMargin()
    {
        const int w = 96, h = 512;
        return Paint("InkMargin", w, h, s =>
        {
            // Whole waves over the height, so the tile joins itself.
            float Edge(float y) => 58f + 7f * MathF.Sin(y / h * MathF.Tau * 3f) + 4f * MathF.Sin(y / h * MathF.Tau * 7f + 1.1f);
            // The outermost columns stay clear: the tile repeats upwards, and filtering would bleed an opaque
            // outer edge onto the inner one. The solid ink beyond the margin covers them.
            Layer(s, p => MathF.Max(6f - p.X, p.X - Edge(p.Y) - 6f), Palette.WallEdge, 2f);
            Layer(s, p => MathF.Max(6f - p.X, p.X - Edge(p.Y)), Palette.WallInk, 2f);
            var random = new Random(31);
            for (var i = 0; i < 9; i++)
            {
                var y = random.Next(h);
                var len = 14 + random.Next(40);
                var x = Edge(y) - 4f;
                Layer(s, Drop(new Vector2(x + 6f, y), 5f + random.Next(4), new Vector2(x + 6f, y + len)), Palette.WallInk, 2f);
            }
        }, h * MarginRepeats / 50f);
    }
}
