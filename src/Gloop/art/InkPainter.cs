using System.Numerics;
using Engine;

/// <summary>
/// Paints layered sprites from signed distances (pixels, negative inside), for art that needs more than one
/// colour or a shape the engine's generators do not make. Coordinates are pixels from the bottom-left corner.
/// </summary>
internal static class InkPainter
{
    /// <summary>Paints <paramref name="color"/> over <paramref name="canvas"/> wherever the shape covers it.</summary>
    public static void Layer(Sprite canvas, Func<Vector2, float> shape, Color color, float softness = 1.5f)
    {
        var mask = Mask(canvas.Width, canvas.Height, shape, softness);
        canvas.Stamp(mask, 0, 0, color);
    }

    /// <summary>A white mask of the shape, for renderers and particles that tint it.</summary>
    public static Sprite Mask(int width, int height, Func<Vector2, float> shape, float softness = 1.5f) => Sprite.Painted(width, height, s =>
    {
        var pixels = s.Pixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = Color32.Mask(Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)), softness));
        s.MarkChanged();
    });

    static float Coverage(float distance, float softness)
    {
        var t = Math.Clamp(0.5f - distance / MathF.Max(softness, 0.01f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ellipse(Vector2 centre, Vector2 radii)
        => p => (Vector2.Distance((p - centre) / radii, Vector2.Zero) - 1f) * MathF.Min(radii.X, radii.Y);

    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 half, float corner) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    };

    /// <summary>A stroke of <paramref name="width"/> pixels through the points, with round ends and joints.</summary>
    public static Func<Vector2, float> Stroke(float width, params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        for (var i = 1; i < points.Length; i++) d = MathF.Min(d, SegmentDistance(p, points[i - 1], points[i]));
        return d - width * 0.5f;
    };

    /// <summary>A simple polygon (corners in order, either way round).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] corners) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            Vector2 a = corners[j], b = corners[i];
            d = MathF.Min(d, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A drop of liquid: round at <paramref name="centre"/>, drawn out to a point at <paramref name="tip"/>.</summary>
    public static Func<Vector2, float> Drop(Vector2 centre, float radius, Vector2 tip)
    {
        var axis = Vector2.Normalize(tip - centre);
        var side = new Vector2(-axis.Y, axis.X) * radius * 0.92f;
        var neck = centre + axis * radius * 0.38f;
        return Union(Circle(centre, radius), Polygon(neck + side, tip, neck - side));
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="pixels"/>.</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> shape, float pixels) => p => shape(p) - pixels;

    /// <summary>The band of <paramref name="width"/> pixels along the shape's edge.</summary>
    public static Func<Vector2, float> Outline(Func<Vector2, float> shape, float width) => p => MathF.Abs(shape(p)) - width * 0.5f;

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(Vector2.Dot(ab, ab), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Names a generated sprite for debugging and returns it.</summary>
    public static Sprite Named(Sprite sprite, string name)
    {
        sprite.Name = name;
        return sprite;
    }

    /// <summary>A new sprite named <paramref name="name"/>, painted by <paramref name="paint"/>.</summary>
    public static Sprite Paint(string name, int width, int height, Action<Sprite> paint, float pixelsPerUnit = 100f)
    {
        var s = Sprite.Painted(width, height, paint, pixelsPerUnit);
        s.Name = name;
        return s;
    }

    /// <summary>A shape in <paramref name="face"/> with a rim of <paramref name="edgeWidth"/> pixels in <paramref name="edge"/> around it.</summary>
    public static void Edged(Sprite canvas, Func<Vector2, float> shape, Color face, Color edge, float edgeWidth)
    {
        Layer(canvas, Grow(shape, edgeWidth), edge, 2f);
        Layer(canvas, shape, face, 2f);
    }

    /// <summary>A bubble: a disc of <paramref name="color"/> faintly filled and ringed in full.</summary>
    public static void Bubble(Sprite canvas, Vector2 centre, float radius, Color color, float fill, float ring, float softness)
    {
        Layer(canvas, Circle(centre, radius), color.WithAlpha(fill), softness);
        Layer(canvas, Outline(Circle(centre, radius), ring), color, softness);
    }

    /// <summary>The soft white highlight of a glossy surface.</summary>
    public static void Shine(Sprite canvas, Vector2 centre, Vector2 radii, float alpha) => Layer(canvas, Ellipse(centre, radii), Color.White.WithAlpha(alpha), 4f);
}
