using System.Numerics;
using Engine;

/// <summary>
/// The game's sprites, generated once on first use. Shapes are white masks tinted by their renderers,
/// so one sprite serves every colour of an element.
/// </summary>
internal static class Art
{
    static Sprite? gloopBody, eyes, aimArrow, ring, stickyPoint, flyThroughPoint, spikes, inkPool, paper, blotField, drips;

    public static Sprite SoftDot => Sprite.SoftDot;

    public static Sprite GloopBody => gloopBody ??= Named(Sprite.InkBlob(160, 11, 0.07f, 0), "GloopBody");

    /// <summary>Two eyes looking up the climb.</summary>
    public static Sprite Eyes => eyes ??= MakeEyes();

    static Sprite MakeEyes()
    {
        var s = new Sprite(160, 80) { Name = "Eyes" };
        foreach (var cx in new[] { 48f, 112f })
        {
            s.FillCircle(cx, 40f, 26f, Color.White, 2f);
            s.FillCircle(cx + 3f, 48f, 13f, Color.FromBytes(16, 10, 30), 1.5f);
            s.FillCircle(cx + 7f, 54f, 4f, Color.White, 1f);
        }
        return s;
    }

    public static Sprite AimArrow => aimArrow ??= MakeArrow();

    static Sprite MakeArrow()
    {
        var s = Sprite.Arrow(64, 160, 0.4f, 0.34f, 2f);
        s.Name = "AimArrow";
        s.Pivot = new Vector2(0.5f, 0f); // stretches away from the character
        return s;
    }

    public static Sprite Ring => ring ??= Named(Sprite.Ring(128, 14f, 2f), "Ring");

    /// <summary>A sticky point: a thick ring around a blot, like a drop of glue.</summary>
    public static Sprite StickyPoint => stickyPoint ??= MakeSticky();

    static Sprite MakeSticky()
    {
        var s = Sprite.Ring(160, 22f, 2f);
        s.Stamp(Sprite.InkBlob(76, 3, 0.15f), 42, 42, Color.White.WithAlpha(0.85f));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            s.FillCircle(80 + MathF.Cos(a) * 56f, 80 + MathF.Sin(a) * 56f, 6f, Color.White.WithAlpha(0.0f));
        }
        s.Name = "StickyPoint";
        return s;
    }

    /// <summary>A fly-through point: a ring of beads, open in the middle.</summary>
    public static Sprite FlyThroughPoint => flyThroughPoint ??= MakeFlyThrough();

    static Sprite MakeFlyThrough()
    {
        var s = new Sprite(160, 160) { Name = "FlyThroughPoint" };
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            s.FillCircle(80 + MathF.Cos(a) * 62f, 80 + MathF.Sin(a) * 62f, 11f, Color.White, 2f);
        }
        s.Stamp(Sprite.Ring(92, 5f, 2f), 34, 34, Color.White.WithAlpha(0.6f));
        return s;
    }

    public static Sprite Spikes => spikes ??= Named(Sprite.Spikes(192, 14, 0.6f, 5, 2f), "Spikes");

    public static Sprite InkPool => inkPool ??= MakeInkPool();

    static Sprite MakeInkPool()
    {
        var s = new Sprite(512, 160) { Name = "InkPool", Wrap = SpriteWrap.Clamp };
        var random = new Random(17);
        for (var x = 0; x < 512; x += 6)
        {
            var top = 120 + 18f * MathF.Sin(x * 0.031f) + 10f * MathF.Sin(x * 0.083f + 1.3f);
            for (var y = 0; y < top; y += 8) s.FillCircle(x, y, 9f, Color.White, 1.5f);
        }
        for (var i = 0; i < 14; i++) s.FillCircle(random.Next(8, 504), 140 + random.Next(16), 3f + random.Next(5), Color.White, 1.5f);
        return s;
    }

    public static Sprite Paper => paper ??= Named(Sprite.PaperTile(256, 7, 0.35f), "Paper");

    public static Sprite BlotField => blotField ??= Named(Sprite.BlotField(512, 21, 16, 10f, 46f), "BlotField");

    /// <summary>Ink running down from the top of the view.</summary>
    public static Sprite Drips => drips ??= MakeDrips();

    static Sprite MakeDrips()
    {
        var s = new Sprite(512, 128) { Name = "Drips", Wrap = SpriteWrap.Clamp };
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
        return s;
    }

    static Sprite Named(Sprite s, string name)
    {
        s.Name = name;
        return s;
    }
}
