using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>
/// Sprites of the pickups and blocks, generated once on first use. Pickups are painted in full colour (their
/// renderers stay white); chunks and sparks are white masks their particles tint.
/// </summary>
internal static class PickupArt
{
    static Sprite? energy, dollar, shield, bubble, bounceBlock, breakableBlock, chunk, spark, glow;

    /// <summary>A halo behind a pickup, tinted by its renderer.</summary>
    public static Sprite Glow => glow ??= Named(Sprite.Glow(128, 2.2f), "PickupGlow");

    /// <summary>A bolt of energy in a bubble.</summary>
    public static Sprite Energy => energy ??= MakeEnergy();

    static Sprite MakeEnergy()
    {
        var s = new Sprite(160, 160) { Name = "EnergyPickup" };
        var c = new Vector2(80, 80);
        Layer(s, Circle(c, 62), Palette.Energy.WithAlpha(0.22f));
        Layer(s, Outline(Circle(c, 62), 9), Palette.Energy);
        var bolt = Polygon(new(92, 140), new(46, 74), new(76, 74), new(62, 20), new(114, 92), new(84, 92), new(100, 140));
        Layer(s, Grow(bolt, 5), Palette.EnergyDeep, 2f);
        Layer(s, bolt, Palette.EnergyBright, 2f);
        Layer(s, Ellipse(new(56, 108), new(14, 8)), Color.White.WithAlpha(0.55f), 4f);
        return s;
    }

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

    /// <summary>The armour pickup: a steel shield with a star.</summary>
    public static Sprite Shield => shield ??= MakeShield();

    static Sprite MakeShield()
    {
        var s = new Sprite(144, 160) { Name = "Shield" };
        var outline = Union(RoundedBox(new(72, 112), new(60, 38), 16), Polygon(new(12, 112), new(132, 112), new(126, 64), new(72, 6), new(18, 64)));
        Layer(s, outline, Palette.SteelDeep, 2f);
        var face = Grow(outline, -9);
        Layer(s, face, Palette.Steel, 2f);
        Layer(s, Intersect(face, p => p.X - 72), Palette.SteelBright.WithAlpha(0.45f), 2f);
        var star = Sprite.Star(60, 5, 0.45f, 2f);
        s.Stamp(star, 42, 58, Color.White);
        Layer(s, Ellipse(new(44, 130), new(16, 6)), Color.White.WithAlpha(0.6f), 4f);
        return s;
    }

    /// <summary>The armour worn by the character: a bubble of steel-blue glass.</summary>
    public static Sprite Bubble => bubble ??= MakeBubble();

    static Sprite MakeBubble()
    {
        var s = new Sprite(200, 200) { Name = "ArmourBubble" };
        var c = new Vector2(100, 100);
        Layer(s, Circle(c, 94), Palette.SteelBright.WithAlpha(0.14f), 3f);
        Layer(s, Outline(Circle(c, 92), 8), Palette.SteelBright.WithAlpha(0.9f), 2f);
        Layer(s, Intersect(Outline(Circle(c, 78), 9), p => MathF.Max(p.X - 78, 112 - p.Y)), Color.White.WithAlpha(0.75f), 2f);
        Layer(s, Circle(new(140, 56), 6), Color.White.WithAlpha(0.6f), 2f);
        return s;
    }

    /// <summary>A springy pad: a pink block with chevrons pointing the way it throws.</summary>
    public static Sprite BounceBlock => bounceBlock ??= MakeBounceBlock();

    static Sprite MakeBounceBlock()
    {
        var s = new Sprite(240, 80) { Name = "BounceBlock" };
        var box = RoundedBox(new(120, 40), new(117, 37), 26);
        Layer(s, box, Palette.BounceDeep, 2f);
        Layer(s, RoundedBox(new(120, 45), new(110, 30), 22), Palette.Bounce, 2f);
        Layer(s, RoundedBox(new(120, 66), new(92, 4), 4), Palette.BounceBright.WithAlpha(0.8f), 2f);
        foreach (var x in new[] { 72f, 120f, 168f })
            Layer(s, Stroke(9, new(x - 16, 30), new(x, 46), new(x + 16, 30)), Color.White.WithAlpha(0.9f), 2f);
        return s;
    }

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

    /// <summary>A shard of a broken block (white mask).</summary>
    public static Sprite Chunk => chunk ??= MakeChunk();

    static Sprite MakeChunk()
    {
        var s = Mask(40, 40, Polygon(new(6, 10), new(22, 4), new(36, 16), new(30, 34), new(12, 30)), 1.5f);
        s.Name = "Chunk";
        return s;
    }

    /// <summary>A four-pointed twinkle (white mask).</summary>
    public static Sprite Spark => spark ??= Named(Sprite.Star(40, 4, 0.32f, 1.5f), "Spark");

    static Sprite Named(Sprite s, string name)
    {
        s.Name = name;
        return s;
    }
}
