using Engine;

/// <summary>The jump points' sprites, white masks their renderers tint, generated once on first use.</summary>
internal static class JumpPointArt
{
    static Sprite? stickyPoint, flyThroughPoint;

    /// <summary>A sticky point: a thick ring around a blot, like a drop of glue.</summary>
    public static Sprite StickyPoint => LazyInitializer.EnsureInitialized(ref stickyPoint, static () => MakeSticky());

    static Sprite MakeSticky()
    {
        var s = Sprite.Ring(160, 22f, 2f);
        s.Stamp(InkShapes.InkBlob(76, 3, 0.15f), 42, 42, Color.White.WithAlpha(0.85f));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            s.FillCircle(80 + MathF.Cos(a) * 56f, 80 + MathF.Sin(a) * 56f, 6f, Color.White.WithAlpha(0.0f));
        }
        s.Name = "StickyPoint";
        return s;
    }

    /// <summary>A fly-through point: a ring of beads, open in the middle.</summary>
    public static Sprite FlyThroughPoint => LazyInitializer.EnsureInitialized(ref flyThroughPoint, static () => MakeFlyThrough());

    static Sprite MakeFlyThrough() => InkPainter.Paint("FlyThroughPoint", 160, 160, s =>
    {
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            s.FillCircle(80 + MathF.Cos(a) * 62f, 80 + MathF.Sin(a) * 62f, 11f, Color.White, 2f);
        }
        s.Stamp(Sprite.Ring(92, 5f, 2f), 34, 34, Color.White.WithAlpha(0.6f));
    });
}
