using System.Numerics;
using Engine;
using static InkPainter;

/// <summary>The impulsion field's sprites, white, tinted by their renderers, generated once on first use.</summary>
internal static class ImpulsionFieldArt
{
    static Sprite? fieldDisc, fieldRing;

    /// <summary>The pool: a soft disc with faint rings.</summary>
    public static Sprite FieldDisc => LazyInitializer.EnsureInitialized(ref fieldDisc, static () => MakeFieldDisc());

    static Sprite MakeFieldDisc() => Paint("FieldDisc", 256, 256, s =>
    {
        var c = new Vector2(128, 128);
        Layer(s, Circle(c, 124), Color.White.WithAlpha(0.16f), 6f);
        for (var r = 40f; r < 120f; r += 26f) Layer(s, Outline(Circle(c, r), 3), Color.White.WithAlpha(0.22f), 2f);
        Layer(s, Outline(Circle(c, 122), 5), Color.White.WithAlpha(0.8f), 2f);
    });

    /// <summary>The countdown ring, shrinking and tinted as time runs out.</summary>
    public static Sprite FieldRing => LazyInitializer.EnsureInitialized(ref fieldRing, static () => Named(Sprite.Ring(256, 16f, 2f), "FieldRing"));
}
