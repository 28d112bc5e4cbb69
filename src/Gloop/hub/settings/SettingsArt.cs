using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The settings switches' pictures: a note for the music and a speaker for the sound, each on a disc, struck through when off.</summary>
internal static class SettingsArt
{
    const int Side = 192;
    static Sprite? musicOn, musicOff, soundOn, soundOff;

    /// <summary>Paints the four switches (ahead of the hub's build, on a worker).</summary>
    public static void PaintAll() => _ = (MusicOn, MusicOff, SoundOn, SoundOff);

    public static Sprite MusicOn => LazyInitializer.EnsureInitialized(ref musicOn, static () => Switch("MusicOn", Note, on: true));
    public static Sprite MusicOff => LazyInitializer.EnsureInitialized(ref musicOff, static () => Switch("MusicOff", Note, on: false));
    public static Sprite SoundOn => LazyInitializer.EnsureInitialized(ref soundOn, static () => Switch("SoundOn", Speaker, on: true));
    public static Sprite SoundOff => LazyInitializer.EnsureInitialized(ref soundOff, static () => Switch("SoundOff", Speaker, on: false));

    static Sprite Switch(string name, Func<Vector2, float> symbol, bool on) => Paint(name, Side, Side, s =>
    {
        var disc = Circle(new(96, 96), 88);
        Layer(s, disc, on ? Palette.Sticky : UiPalette.CardLine, 2f);
        Layer(s, Grow(disc, -8f), on ? Color.FromBytes(28, 84, 90) : UiPalette.Card, 2f);
        Layer(s, symbol, on ? Palette.Text : Palette.TextDim, 2f);
        if (on) return;
        var slash = Stroke(12f, new(46, 46), new(146, 146));
        Layer(s, Grow(slash, 5f), UiPalette.Card, 2f);
        Layer(s, slash, Palette.Danger, 2f);
    });

    /// <summary>Two beamed quavers.</summary>
    static Func<Vector2, float> Note => Union(
        Ellipse(new(70, 62), new(20, 15)),
        Ellipse(new(124, 74), new(20, 15)),
        Stroke(8f, new(86, 64), new(86, 136)),
        Stroke(8f, new(140, 76), new(140, 148)),
        Stroke(14f, new(86, 136), new(140, 148)));

    /// <summary>A speaker with two sound waves.</summary>
    static Func<Vector2, float> Speaker => Union(
        RoundedBox(new(56, 96), new(16, 22), 4),
        Polygon(new(64, 118), new(104, 146), new(104, 46), new(64, 74)),
        Intersect(Outline(Circle(new(104, 96), 26), 8f), p => 116f - p.X),
        Intersect(Outline(Circle(new(104, 96), 48), 8f), p => 120f - p.X));
}
