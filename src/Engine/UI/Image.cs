using System.Numerics;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The shape or picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>A picture whose corners keep their size while its middle stretches; plain shapes draw as Simple.</summary>
    Sliced,
    /// <summary>Only a part is drawn, as given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts: horizontal fills use Left or Right (anything else means Left), vertical fills Bottom or
/// Top (anything else means Bottom); a radial fill starts at that side of the centre.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }

public enum ImageShape { Rectangle, Ellipse }

/// <summary>
/// A picture (<see cref="Sprite"/>) or, without one, a plain shape, tinted by <see cref="Graphic.Color"/>: a
/// rectangle (optionally with rounded corners) or an ellipse, which also cuts the picture to that shape.
/// Either can be drawn partly filled: bars, energy meters, count-down rings.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite;
    /// <summary>Sliced pictures: the fixed borders in the sprite's pixels (x left, y bottom, z right, w top).</summary>
    public Vector4 SliceBorder;
    /// <summary>Sliced pictures: canvas units per sprite pixel of the borders.</summary>
    public float SliceScale = 1f;

    /// <summary>Shown instead of <see cref="Sprite"/> by a button's sprite swap.</summary>
    internal Sprite? overrideSprite;

    /// <summary>The picture drawn now: a button's pressed or normal look, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? Sprite;

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Left;
    /// <summary>Radial fills only: sweep clockwise from the origin.</summary>
    public bool FillClockwise = true;
    /// <summary>Canvas units; rounded corners for rectangles.</summary>
    public float CornerRadius;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Keep a picture's proportions inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>How much of a filled image is drawn, from 0 to 1 (values outside are clamped, NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override bool HitTest(UiRect rect, Vector2 point)
    {
        if (Shape != ImageShape.Ellipse) return rect.Contains(point);
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var d = (point - rect.Center) / (rect.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        overrideSprite = null;
    }

    internal override void Paint(in UiPaint paint)
    {
        var color = DrawColor(paint.Alpha);
        if (color.A <= 0f) return;
        var sprite = ActiveSprite;
        if (sprite is null)
        {
            var plain = new DrawSink(paint, color, 0, default, null);
            Tessellate(paint.Rect, PixelsPerUnit(paint), ref plain);
            return;
        }
        var texture = TextureCache.Get(sprite).Id;
        if (Type == ImageType.Sliced && SliceBorder != Vector4.Zero)
        {
            PaintSliced(paint, color, texture, sprite);
            return;
        }
        var rect = PreserveAspect ? FitAspect(paint.Rect, sprite.Width / (float)sprite.Height) : paint.Rect;
        var textured = new DrawSink(paint, color, texture, rect, sprite);
        Tessellate(rect, PixelsPerUnit(paint), ref textured);
    }

    static float PixelsPerUnit(in UiPaint paint) => MathF.Sqrt(MathF.Abs(paint.ToDrawing.GetDeterminant()));

    /// <summary>The largest rectangle of the given width-to-height ratio centred in <paramref name="r"/>.</summary>
    internal static UiRect FitAspect(UiRect r, float aspect)
    {
        if (aspect <= 0 || r.Width == 0 || r.Height == 0) return r;
        var w = r.Width;
        var h = w / aspect;
        if (MathF.Abs(h) > MathF.Abs(r.Height))
        {
            h = r.Height;
            w = h * aspect;
        }
        return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>Nine pieces: corners at their own size, edges stretched one way, the middle both ways.</summary>
    void PaintSliced(in UiPaint paint, Color color, uint texture, Sprite sprite)
    {
        var r = paint.Rect;
        var scale = SliceScale > 0 ? SliceScale : 1f;
        float left = SliceBorder.X * scale, bottom = SliceBorder.Y * scale, right = SliceBorder.Z * scale, top = SliceBorder.W * scale;
        // Borders wider than the rectangle shrink together so the corners still meet.
        var fitX = left + right > MathF.Abs(r.Width) && left + right > 0 ? MathF.Abs(r.Width) / (left + right) : 1f;
        var fitY = bottom + top > MathF.Abs(r.Height) && bottom + top > 0 ? MathF.Abs(r.Height) / (bottom + top) : 1f;
        left *= fitX; right *= fitX; bottom *= fitY; top *= fitY;

        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { 0f, SliceBorder.X / sprite.Width, 1f - SliceBorder.Z / sprite.Width, 1f };
        // Texture rows run from the top.
        Span<float> vs = stackalloc float[] { 1f, 1f - SliceBorder.Y / sprite.Height, SliceBorder.W / sprite.Height, 0f };
        for (var j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0f) continue;
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f) continue;
                PrimitiveBatch.Quad(texture,
                    paint.Map(new Vector2(xs[i], ys[j + 1])), paint.Map(new Vector2(xs[i], ys[j])),
                    paint.Map(new Vector2(xs[i + 1], ys[j])), paint.Map(new Vector2(xs[i + 1], ys[j + 1])),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i], vs[j]),
                    new Vector2(us[i + 1], vs[j]), new Vector2(us[i + 1], vs[j + 1]),
                    color, sprite);
            }
        }
    }

    /// <summary>Cuts what is to be drawn into convex polygons (canvas units) and hands them to <paramref name="sink"/>.</summary>
    internal void Tessellate<TSink>(UiRect r, float pixelsPerUnit, ref TSink sink) where TSink : struct, IPolygonSink
    {
        if (r.Width == 0 || r.Height == 0) return;
        var filled = Type == ImageType.Filled && fillAmount < 1f;
        if (filled && fillAmount <= 0f) return;

        Span<Vector2> outline = stackalloc Vector2[UiShapes.MaxOutline + 4];
        var n = UiShapes.Outline(r, Shape, CornerRadius, pixelsPerUnit, outline);
        ReadOnlySpan<Vector2> shape = outline[..n];
        if (!filled)
        {
            sink.Add(shape);
            return;
        }
        Span<Vector2> cut = stackalloc Vector2[UiShapes.MaxOutline + 8];
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == FillOrigin.Right;
                var x = fromRight ? r.XMax - r.Width * fillAmount : r.XMin + r.Width * fillAmount;
                var m = UiShapes.ClipHalfPlane(shape, new Vector2(x, 0), new Vector2(fromRight ? 1 : -1, 0), cut);
                sink.Add(cut[..m]);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == FillOrigin.Top;
                var y = fromTop ? r.YMax - r.Height * fillAmount : r.YMin + r.Height * fillAmount;
                var m = UiShapes.ClipHalfPlane(shape, new Vector2(0, y), new Vector2(0, fromTop ? 1 : -1), cut);
                sink.Add(cut[..m]);
                break;
            }
            default:
                TessellateRadial(shape, r.Center, cut, ref sink);
                break;
        }
    }

    /// <summary>The sector is cut into wedges of at most 90 degrees, each convex, so each clips to a convex piece.</summary>
    void TessellateRadial<TSink>(ReadOnlySpan<Vector2> shape, Vector2 centre, Span<Vector2> scratch, ref TSink sink) where TSink : struct, IPolygonSink
    {
        var sweep = fillAmount * 360f;
        var start = UiShapes.RadialStart(FillOrigin);
        var low = FillClockwise ? start - sweep : start;
        var pieces = (int)MathF.Ceiling(sweep / 90f);
        var step = sweep / pieces;
        Span<Vector2> half = stackalloc Vector2[UiShapes.MaxOutline + 8];
        for (var k = 0; k < pieces; k++)
        {
            var a0 = (low + step * k) * MathF.PI / 180f;
            var a1 = (low + step * (k + 1)) * MathF.PI / 180f;
            var h = UiShapes.ClipHalfPlane(shape, centre, new Vector2(-MathF.Sin(a0), MathF.Cos(a0)), half);
            var m = UiShapes.ClipHalfPlane(half[..h], centre, new Vector2(MathF.Sin(a1), -MathF.Cos(a1)), scratch);
            sink.Add(scratch[..m]);
        }
    }

    /// <summary>Draws polygons, textured across <paramref name="pictureRect"/> when a texture is given.</summary>
    readonly struct DrawSink(UiPaint paint, Color color, uint texture, UiRect pictureRect, Sprite? picture) : IPolygonSink
    {
        public void Add(ReadOnlySpan<Vector2> polygon)
        {
            if (polygon.Length < 3) return;
            Span<Vector2> screen = stackalloc Vector2[polygon.Length];
            for (var i = 0; i < polygon.Length; i++) screen[i] = paint.Map(polygon[i]);
            if (texture == 0)
            {
                PrimitiveBatch.Fan(0, screen, default, color);
                return;
            }
            Span<Vector2> uv = stackalloc Vector2[polygon.Length];
            for (var i = 0; i < polygon.Length; i++)
            {
                var p = polygon[i];
                uv[i] = new Vector2((p.X - pictureRect.X) / pictureRect.Width, 1f - (p.Y - pictureRect.Y) / pictureRect.Height);
            }
            PrimitiveBatch.Fan(texture, screen, uv, color, picture);
        }
    }
}

/// <summary>Receives the convex polygons a graphic is drawn as.</summary>
internal interface IPolygonSink
{
    void Add(ReadOnlySpan<Vector2> polygon);
}
