using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>
/// The sprites several parts of the game share (the character, the backdrop, rings, sparks and shards),
/// generated once on first use. Shapes are white masks tinted by their renderers, so one sprite serves every
/// colour. A level element's own sprites are in its folder. Every cache of art is filled through
/// <see cref="LazyInitializer"/>: a worker painting ahead and the main thread may ask at once, and both must
/// get the one sprite that was kept, or a sprite compared by reference would differ from itself.
/// </summary>
internal static class Art
{
    static Sprite? gloopBody, eyes, aimArrow, ring, paper, blotField, drips, spark, chunk, smokePuff, bubble;

    public static Sprite SoftDot => Sprite.SoftDot;

    public static Sprite GloopBody => LazyInitializer.EnsureInitialized(ref gloopBody, static () => Named(InkShapes.InkBlob(160, 11, 0.07f, 0), "GloopBody"));

    /// <summary>The window's icon: the Gloop itself, eyes and all.</summary>
    public static Sprite GameIcon
    {
        get
        {
            var icon = new Sprite(GloopBody.Width, GloopBody.Height) { Name = "GameIcon" };
            icon.Stamp(GloopBody, 0, 0, Palette.Ink);
            icon.Stamp(Eyes, (icon.Width - Eyes.Width) / 2, icon.Height / 2 - Eyes.Height / 2 + 10, Color.White);
            return icon;
        }
    }

    /// <summary>Two eyes looking up the climb.</summary>
    public static Sprite Eyes => LazyInitializer.EnsureInitialized(ref eyes, static () => MakeEyes());

    static Sprite MakeEyes() => Paint("Eyes", 160, 80, s =>
    {
        foreach (var cx in new[] { 48f, 112f })
        {
            s.FillCircle(cx, 40f, 26f, Color.White, 2f);
            s.FillCircle(cx + 3f, 48f, 13f, Color.FromBytes(16, 10, 30), 1.5f);
            s.FillCircle(cx + 7f, 54f, 4f, Color.White, 1f);
        }
    });

    public static Sprite AimArrow => LazyInitializer.EnsureInitialized(ref aimArrow, static () => MakeArrow());

    static Sprite MakeArrow()
    {
        var s = Sprite.Arrow(64, 160, 0.4f, 0.34f, 2f);
        s.Name = "AimArrow";
        s.Pivot = new Vector2(0.5f, 0f); // stretches away from the character
        return s;
    }

    public static Sprite Ring => LazyInitializer.EnsureInitialized(ref ring, static () => Named(Sprite.Ring(128, 14f, 2f), "Ring"));

    // The full-screen layers are made at about the size they are drawn (some 48 pixels a unit) and drawn
    // without mip levels: each covers the whole view every frame, and that is where a software renderer spends.
    public static Sprite Paper => LazyInitializer.EnsureInitialized(ref paper, static () => Backdrop(InkShapes.PaperTile(128, 7, 0.35f), "Paper"));

    public static Sprite BlotField => LazyInitializer.EnsureInitialized(ref blotField, static () => Backdrop(InkShapes.BlotField(256, 21, 16, 5f, 23f), "BlotField"));

    static Sprite Backdrop(Sprite s, string name)
    {
        s.PixelsPerUnit = 50f;
        s.Mipmaps = false;
        return Named(s, name);
    }

    /// <summary>Ink running down from the top of the view.</summary>
    public static Sprite Drips => LazyInitializer.EnsureInitialized(ref drips, static () => MakeDrips());

    static Sprite MakeDrips()
    {
        var drips = Paint("Drips", 512, 128, s =>
        {
            var random = new Random(5);
            for (var x = 0; x < 512; x += 4) s.FillCircle(x, 122, 8f, Color.White, 1.5f);
            for (var i = 0; i < 18; i++)
            {
                var x = random.Next(8, 504);
                var length = 20 + random.Next(90);
                var width = 3f + random.Next(5);
                for (var y = 0; y < length; y += 3) s.FillCircle(x, 122 - y, width, Color.White, 1.5f);
                s.FillCircle(x, 122 - length, width * 1.5f, Color.White, 1.5f);
            }
        });
        drips.Wrap = SpriteWrap.Clamp;
        drips.Mipmaps = false;
        return drips;
    }

    /// <summary>A four-pointed twinkle (white mask): pickups' shimmer and bursts, the skins' trails.</summary>
    public static Sprite Spark => LazyInitializer.EnsureInitialized(ref spark, static () => Named(Sprite.Star(40, 4, 0.32f, 1.5f), "Spark"));

    /// <summary>A shard of something broken (white mask).</summary>
    public static Sprite Chunk => LazyInitializer.EnsureInitialized(ref chunk, static () => Named(Mask(40, 40, Polygon(new(6, 10), new(22, 4), new(36, 16), new(30, 34), new(12, 30)), 1.5f), "Chunk"));

    /// <summary>A soft puff of smoke or dust (white mask).</summary>
    public static Sprite SmokePuff => LazyInitializer.EnsureInitialized(ref smokePuff, static () => Named(Sprite.Glow(64, 1.4f), "SmokePuff"));

    /// <summary>The armour worn by the character: a bubble of steel-blue glass.</summary>
    public static Sprite ArmourBubble => LazyInitializer.EnsureInitialized(ref bubble, static () => MakeBubble());

    static Sprite MakeBubble() => Paint("ArmourBubble", 200, 200, s =>
    {
        var c = new Vector2(100, 100);
        Layer(s, Circle(c, 94), Palette.SteelBright.WithAlpha(0.14f), 3f);
        Layer(s, Outline(Circle(c, 92), 8), Palette.SteelBright.WithAlpha(0.9f), 2f);
        Layer(s, Intersect(Outline(Circle(c, 78), 9), p => MathF.Max(p.X - 78, 112 - p.Y)), Color.White.WithAlpha(0.75f), 2f);
        Layer(s, Circle(new(140, 56), 6), Color.White.WithAlpha(0.6f), 2f);
    });
}
