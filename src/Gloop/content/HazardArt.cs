using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>
/// Sprites of the hazards, the walls and the red wall, generated once on first use, and their colours. Icons are
/// painted in full colour (their renderers stay white); masks meant for tinting say so.
/// </summary>
internal static class HazardArt
{
    public static readonly Color RedInk = Color.FromBytes(214, 24, 52);
    public static readonly Color RedInkDeep = Color.FromBytes(120, 8, 30);
    public static readonly Color RedInkBright = Color.FromBytes(255, 120, 120);
    public static readonly Color WallInk = Color.FromBytes(12, 10, 24);
    public static readonly Color WallEdge = Color.FromBytes(92, 70, 150);
    public static readonly Color LedgeFace = Color.FromBytes(66, 50, 112);
    public static readonly Color LedgeRim = Color.FromBytes(168, 140, 236);
    public static readonly Color Calm = Color.FromBytes(120, 220, 255);
    public static readonly Color CalmDeep = Color.FromBytes(30, 90, 160);
    public static readonly Color Field = Color.FromBytes(176, 96, 255);
    public static readonly Color FieldDeep = Color.FromBytes(70, 20, 140);
    public static readonly Color WarningPaper = Color.FromBytes(250, 244, 232);

    static Sprite? solid;
    static Sprite?[] splats = new Sprite?[4];
    static Sprite? margin, wallBar, gateBar, waveCrest, waveBody, switchOn, switchOff, slowDown, fieldDisc, fieldRing, warnRing, warnDisc, warnArrow, warnMark, drop;

    /// <summary>A plain white square, tinted and stretched: the solid ink beyond the margins.</summary>
    public static Sprite Solid => solid ??= MakeSolid();

    static Sprite MakeSolid()
    {
        var s = new Sprite(4, 4) { Name = "Solid", Wrap = SpriteWrap.Clamp };
        s.Fill(Color32.White);
        return s;
    }

    /// <summary>One of four big splashes of ink behind a section's elements, white, for the section's tier to tint.</summary>
    public static Sprite Splat(int index) => splats[index & 3] ??= Named(Sprite.InkBlob(256, 101 + (index & 3) * 17, 0.22f, 7), "Splat");

    /// <summary>The ink margin at the left edge of every section, repeating seamlessly upwards; mirrored on the right.</summary>
    public static Sprite Margin => margin ??= MakeMargin();

    /// <summary>Where the margin's ink ends on average, as a share of its width from the outer side.</summary>
    public const float MarginEdge = 58f / 96f;
    /// <summary>Whole repeats of the margin's tile in a section's height.</summary>
    public const float MarginRepeats = 6f;

    static Sprite MakeMargin()
    {
        const int w = 96, h = 512;
        var s = new Sprite(w, h, h * MarginRepeats / 50f) { Name = "InkMargin" };
        // Whole waves over the height, so the tile joins itself.
        float Edge(float y) => 58f + 7f * MathF.Sin(y / h * MathF.Tau * 3f) + 4f * MathF.Sin(y / h * MathF.Tau * 7f + 1.1f);
        // The outermost columns stay clear: the tile repeats upwards, and filtering would bleed an opaque
        // outer edge onto the inner one. The solid ink beyond the margin covers them.
        Layer(s, p => MathF.Max(6f - p.X, p.X - Edge(p.Y) - 6f), WallEdge, 2f);
        Layer(s, p => MathF.Max(6f - p.X, p.X - Edge(p.Y)), WallInk, 2f);
        var random = new Random(31);
        for (var i = 0; i < 9; i++)
        {
            var y = random.Next(h);
            var len = 14 + random.Next(40);
            var x = Edge(y) - 4f;
            Layer(s, Drop(new Vector2(x + 6f, y), 5f + random.Next(4), new Vector2(x + 6f, y + len)), WallInk, 2f);
        }
        return s;
    }

    /// <summary>A thick stroke of ink with a lit rim: inner walls and ledges, stretched to their size.</summary>
    public static Sprite WallBar => wallBar ??= MakeWallBar();

    static Sprite MakeWallBar()
    {
        var s = new Sprite(256, 64) { Name = "WallBar" };
        var box = RoundedBox(new(128, 32), new(124, 28), 18);
        Layer(s, box, WallInk, 2f);
        Layer(s, Grow(box, -5), LedgeFace, 2f);
        Layer(s, RoundedBox(new(128, 44), new(110, 4), 4), LedgeRim.WithAlpha(0.85f), 2f);
        Layer(s, RoundedBox(new(128, 18), new(112, 3), 3), WallInk.WithAlpha(0.5f), 2f);
        return s;
    }

    /// <summary>The bar of a disappearing wall: a beam striped in the blocks' stone, so it reads as held up by them.</summary>
    public static Sprite GateBar => gateBar ??= MakeGateBar();

    static Sprite MakeGateBar()
    {
        var s = new Sprite(256, 48) { Name = "GateBar" };
        var box = RoundedBox(new(128, 24), new(124, 20), 10);
        Layer(s, box, Palette.StoneDeep, 2f);
        var face = Grow(box, -5);
        Layer(s, face, Palette.Stone, 2f);
        for (var x = -24f; x < 280f; x += 32f)
            Layer(s, Intersect(face, Polygon(new(x, 0), new(x + 14, 0), new(x + 30, 48), new(x + 16, 48))), Palette.StoneDeep.WithAlpha(0.55f), 2f);
        Layer(s, RoundedBox(new(128, 34), new(112, 3), 3), Palette.StoneBright.WithAlpha(0.8f), 2f);
        return s;
    }

    /// <summary>The crest of the red wall: a rolling wave, seamless across, to scroll sideways.</summary>
    public static Sprite WaveCrest => waveCrest ??= MakeWaveCrest();

    static Sprite MakeWaveCrest()
    {
        const int w = 512, h = 192;
        var s = new Sprite(w, h) { Name = "RedWave" };
        float Top(float x, float phase) => 118f + 22f * MathF.Sin(x / w * MathF.Tau * 3f + phase) + 10f * MathF.Sin(x / w * MathF.Tau * 7f + 2f * phase);
        Layer(s, p => p.Y - Top(p.X, 0.9f) - 12f, RedInk.WithAlpha(0.45f), 3f);
        Layer(s, p => p.Y - Top(p.X, 0f), RedInk, 2f);
        Layer(s, p => MathF.Abs(p.Y - Top(p.X, 0f) + 9f) - 3f, RedInkBright.WithAlpha(0.8f), 2f);
        Layer(s, p => p.Y - 60f, RedInkDeep.WithAlpha(0.35f), 30f);
        var random = new Random(12);
        for (var i = 0; i < 16; i++)
        {
            var x = random.Next(16, w - 16);
            Layer(s, Circle(new Vector2(x, Top(x, 0f) + 26f + random.Next(24)), 4f + random.Next(6)), RedInk, 2f);
        }
        s.Wrap = SpriteWrap.Repeat;
        return s;
    }

    /// <summary>The deep body under the crest: plain ink going darker downwards.</summary>
    public static Sprite WaveBody => waveBody ??= Named(Sprite.VerticalGradient(4, 64, RedInk, RedInkDeep), "RedWaveBody");

    /// <summary>A drop of red ink, white, for the wave's spray to tint.</summary>
    public static Sprite InkDrop => drop ??= Named(Mask(48, 64, Drop(new Vector2(24, 22), 16, new Vector2(24, 60))), "InkDrop");

    /// <summary>A switch that will start the red wall: a red token with a rising arrow.</summary>
    public static Sprite SwitchOn => switchOn ??= MakeSwitch(true);

    /// <summary>A switch that will stop the red wall: a calm token with a pause mark.</summary>
    public static Sprite SwitchOff => switchOff ??= MakeSwitch(false);

    static Sprite MakeSwitch(bool on)
    {
        var s = new Sprite(160, 160) { Name = on ? "WhiteoutOn" : "WhiteoutOff" };
        var c = new Vector2(80, 80);
        var deep = on ? RedInkDeep : CalmDeep;
        var face = on ? RedInk : Calm;
        Layer(s, Circle(c, 74), deep, 2f);
        Layer(s, Circle(c + new Vector2(0, 3), 64), face, 2f);
        Layer(s, Outline(Circle(c + new Vector2(0, 3), 52), 4), WarningPaper.WithAlpha(0.5f), 2f);
        if (on)
        {
            var arrow = Polygon(new(80, 128), new(116, 88), new(94, 88), new(94, 36), new(66, 36), new(66, 88), new(44, 88));
            Layer(s, Grow(arrow, 4), deep, 2f);
            Layer(s, arrow, WarningPaper, 2f);
        }
        else
        {
            foreach (var x in new[] { 62f, 98f })
            {
                var bar = RoundedBox(new(x, 82), new(10, 34), 6);
                Layer(s, Grow(bar, 4), deep, 2f);
                Layer(s, bar, WarningPaper, 2f);
            }
        }
        Layer(s, Ellipse(new(54, 120), new(16, 8)), Color.White.WithAlpha(0.5f), 4f);
        return s;
    }

    /// <summary>The slow-down pickup: an hourglass in a frosted bubble.</summary>
    public static Sprite SlowDown => slowDown ??= MakeSlowDown();

    static Sprite MakeSlowDown()
    {
        var s = new Sprite(160, 160) { Name = "SlowDown" };
        var c = new Vector2(80, 80);
        Layer(s, Circle(c, 62), Calm.WithAlpha(0.25f), 2f);
        Layer(s, Outline(Circle(c, 62), 8), Calm, 2f);
        var glass = Polygon(new(50, 124), new(110, 124), new(84, 80), new(110, 36), new(50, 36), new(76, 80));
        Layer(s, Grow(glass, 5), CalmDeep, 2f);
        Layer(s, glass, WarningPaper, 2f);
        Layer(s, Polygon(new(62, 44), new(98, 44), new(80, 66)), RedInk, 2f);
        Layer(s, Polygon(new(66, 112), new(94, 112), new(80, 100)), RedInk, 2f);
        foreach (var y in new[] { 124f, 36f }) Layer(s, RoundedBox(new(80, y), new(36, 5), 4), CalmDeep, 2f);
        Layer(s, Ellipse(new(56, 110), new(12, 7)), Color.White.WithAlpha(0.55f), 4f);
        return s;
    }

    /// <summary>The impulsion field's pool: a soft disc, white, tinted by the field.</summary>
    public static Sprite FieldDisc => fieldDisc ??= MakeFieldDisc();

    static Sprite MakeFieldDisc()
    {
        var s = new Sprite(256, 256) { Name = "FieldDisc" };
        var c = new Vector2(128, 128);
        Layer(s, Circle(c, 124), Color.White.WithAlpha(0.16f), 6f);
        for (var r = 40f; r < 120f; r += 26f) Layer(s, Outline(Circle(c, r), 3), Color.White.WithAlpha(0.22f), 2f);
        Layer(s, Outline(Circle(c, 122), 5), Color.White.WithAlpha(0.8f), 2f);
        return s;
    }

    /// <summary>The countdown ring of an impulsion field, white, shrinking and tinted as time runs out.</summary>
    public static Sprite FieldRing => fieldRing ??= Named(Sprite.Ring(256, 16f, 2f), "FieldRing");

    public static Sprite WarningRing => warnRing ??= Named(Sprite.Ring(128, 14f, 2f), "WarningRing");

    public static Sprite WarningDisc => warnDisc ??= Named(Sprite.Circle(128, 2f), "WarningDisc");

    public static Sprite WarningArrow => warnArrow ??= Named(Sprite.Arrow(64, 80, 0.55f, 0.36f, 2f), "WarningArrow");

    /// <summary>An exclamation mark, white.</summary>
    public static Sprite WarningMark => warnMark ??= Named(Mask(32, 96, Union(RoundedBox(new(16, 58), new(8, 30), 7), Circle(new(16, 12), 9))), "WarningMark");

    static Sprite Named(Sprite s, string name)
    {
        s.Name = name;
        return s;
    }
}
