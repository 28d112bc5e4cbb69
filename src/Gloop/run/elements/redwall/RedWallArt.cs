using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>
/// Sprites of the red wall, its switch and its warning, generated once on first use. The wave and the switches
/// are painted in full colour (their renderers stay white); masks meant for tinting say so.
/// </summary>
internal static class RedWallArt
{
    static Sprite? waveCrest, waveBody, drop, switchOn, switchOff, warnRing, warnDisc, warnArrow, warnMark;

    /// <summary>The crest of the red wall: a rolling wave, seamless across, to scroll sideways.</summary>
    public static Sprite WaveCrest => LazyInitializer.EnsureInitialized(ref waveCrest, static () => MakeWaveCrest());

    static Sprite MakeWaveCrest()
    {
        const int w = 512, h = 192;
        var wave = Paint("RedWave", w, h, s =>
        {
            float Top(float x, float phase) => 118f + 22f * MathF.Sin(x / w * MathF.Tau * 3f + phase) + 10f * MathF.Sin(x / w * MathF.Tau * 7f + 2f * phase);
            Layer(s, p => p.Y - Top(p.X, 0.9f) - 12f, Palette.RedInk.WithAlpha(0.45f), 3f);
            Layer(s, p => p.Y - Top(p.X, 0f), Palette.RedInk, 2f);
            Layer(s, p => MathF.Abs(p.Y - Top(p.X, 0f) + 9f) - 3f, Palette.RedInkBright.WithAlpha(0.8f), 2f);
            Layer(s, p => p.Y - 60f, Palette.RedInkDeep.WithAlpha(0.35f), 30f);
            var random = new Random(12);
            for (var i = 0; i < 16; i++)
            {
                var x = random.Next(16, w - 16);
                Layer(s, Circle(new Vector2(x, Top(x, 0f) + 26f + random.Next(24)), 4f + random.Next(6)), Palette.RedInk, 2f);
            }
        });
        wave.Wrap = SpriteWrap.Repeat;
        return wave;
    }

    /// <summary>The deep body under the crest: plain ink going darker downwards.</summary>
    public static Sprite WaveBody => LazyInitializer.EnsureInitialized(ref waveBody, static () => Named(Sprite.VerticalGradient(4, 64, Palette.RedInk, Palette.RedInkDeep), "RedWaveBody"));

    /// <summary>A drop of red ink, white, for the wave's spray to tint.</summary>
    public static Sprite InkDrop => LazyInitializer.EnsureInitialized(ref drop, static () => Named(Mask(48, 64, Drop(new Vector2(24, 22), 16, new Vector2(24, 60))), "InkDrop"));

    /// <summary>A switch that will start the red wall: a red token with a rising arrow.</summary>
    public static Sprite SwitchOn => LazyInitializer.EnsureInitialized(ref switchOn, static () => MakeSwitch(true));

    /// <summary>A switch that will stop the red wall: a calm token with a pause mark.</summary>
    public static Sprite SwitchOff => LazyInitializer.EnsureInitialized(ref switchOff, static () => MakeSwitch(false));

    static Sprite MakeSwitch(bool on) => Paint(on ? "WhiteoutOn" : "WhiteoutOff", 160, 160, s =>
    {
        var c = new Vector2(80, 80);
        var deep = on ? Palette.RedInkDeep : Palette.CalmDeep;
        var face = on ? Palette.RedInk : Palette.Calm;
        Layer(s, Circle(c, 74), deep, 2f);
        Layer(s, Circle(c + new Vector2(0, 3), 64), face, 2f);
        Layer(s, Outline(Circle(c + new Vector2(0, 3), 52), 4), Palette.WarningPaper.WithAlpha(0.5f), 2f);
        if (on)
        {
            var arrow = Polygon(new(80, 128), new(116, 88), new(94, 88), new(94, 36), new(66, 36), new(66, 88), new(44, 88));
            Edged(s, arrow, Palette.WarningPaper, deep, 4);
        }
        else
        {
            foreach (var x in new[] { 62f, 98f }) Edged(s, RoundedBox(new(x, 82), new(10, 34), 6), Palette.WarningPaper, deep, 4);
        }
        Shine(s, new(54, 120), new(16, 8), 0.5f);
    });

    public static Sprite WarningRing => LazyInitializer.EnsureInitialized(ref warnRing, static () => Named(Sprite.Ring(128, 14f, 2f), "WarningRing"));

    public static Sprite WarningDisc => LazyInitializer.EnsureInitialized(ref warnDisc, static () => Named(Sprite.Circle(128, 2f), "WarningDisc"));

    public static Sprite WarningArrow => LazyInitializer.EnsureInitialized(ref warnArrow, static () => Named(Sprite.Arrow(64, 80, 0.55f, 0.36f, 2f), "WarningArrow"));

    /// <summary>An exclamation mark, white.</summary>
    public static Sprite WarningMark => LazyInitializer.EnsureInitialized(ref warnMark, static () => Named(Mask(32, 96, Union(RoundedBox(new(16, 58), new(8, 30), 7), Circle(new(16, 12), 9))), "WarningMark"));
}
