using System.Numerics;
using Engine;

/// <summary>The tutorial's own pictures: the pointing hand that shows where to drag.</summary>
internal static class TutorialArt
{
    static Sprite? hand, block;

    /// <summary>A plain white square, for the flat fills of the demonstrations.</summary>
    public static Sprite Block => LazyInitializer.EnsureInitialized(ref block, static () => MakeBlock());

    static Sprite MakeBlock()
    {
        var s = new Sprite(4, 4) { Name = "TutorialBlock" };
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) s.SetPixel(x, y, new Color32(255, 255, 255, 255));
        return s;
    }

    /// <summary>A white pointing hand, fingertip at the top centre (its pivot), for tinting.</summary>
    public static Sprite Hand => LazyInitializer.EnsureInitialized(ref hand, static () => MakeHand());

    static Sprite MakeHand()
    {
        const int w = 128, h = 160;
        var shape = InkPainter.Union(
            InkPainter.Stroke(26f, new Vector2(64, 146), new Vector2(64, 84)),          // index finger
            InkPainter.RoundedBox(new Vector2(70, 54), new Vector2(34, 36), 18f),         // palm and folded fingers
            InkPainter.Stroke(22f, new Vector2(34, 70), new Vector2(22, 94)),             // thumb
            InkPainter.Stroke(30f, new Vector2(72, 22), new Vector2(72, 6)));             // wrist
        var mask = InkPainter.Mask(w, h, shape);
        mask.Pivot = new Vector2(0.5f, 0.92f);
        mask.Name = "TutorialHand";
        return mask;
    }
}
