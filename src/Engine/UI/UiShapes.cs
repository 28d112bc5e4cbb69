using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Convex outlines of the shapes images draw (rectangles, rounded rectangles, ellipses) and the clipping that
/// turns them into filled bars and pie sectors. Points are in canvas units, counter-clockwise with y up.
/// </summary>
internal static class UiShapes
{
    public const int MaxOutline = 100;

    /// <summary>Writes the outline into <paramref name="buffer"/> (at least <see cref="MaxOutline"/> long) and returns its length.</summary>
    public static int Outline(UiRect r, ImageShape shape, float cornerRadius, float pixelsPerUnit, Span<Vector2> buffer)
    {
        if (shape == ImageShape.Ellipse) return Ellipse(r, pixelsPerUnit, buffer);
        var radius = Math.Clamp(cornerRadius, 0f, Math.Min(Math.Abs(r.Width), Math.Abs(r.Height)) * 0.5f);
        if (radius * pixelsPerUnit < 0.5f)
        {
            buffer[0] = new Vector2(r.XMin, r.YMin);
            buffer[1] = new Vector2(r.XMax, r.YMin);
            buffer[2] = new Vector2(r.XMax, r.YMax);
            buffer[3] = new Vector2(r.XMin, r.YMax);
            return 4;
        }
        var steps = Math.Clamp((int)(radius * pixelsPerUnit / 2f), 3, 20);
        var n = 0;
        Corner(new Vector2(r.XMax - radius, r.YMin + radius), radius, -90f, steps, buffer, ref n);
        Corner(new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, steps, buffer, ref n);
        Corner(new Vector2(r.XMin + radius, r.YMax - radius), radius, 90f, steps, buffer, ref n);
        Corner(new Vector2(r.XMin + radius, r.YMin + radius), radius, 180f, steps, buffer, ref n);
        return n;
    }

    static void Corner(Vector2 centre, float radius, float fromDegrees, int steps, Span<Vector2> buffer, ref int n)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + 90f * i / steps) * MathF.PI / 180f;
            buffer[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    static int Ellipse(UiRect r, float pixelsPerUnit, Span<Vector2> buffer)
    {
        var rx = r.Width * 0.5f;
        var ry = r.Height * 0.5f;
        var perimeterPixels = MathF.PI * (Math.Abs(rx) + Math.Abs(ry)) * pixelsPerUnit;
        var count = Math.Clamp((int)(perimeterPixels / 6f), 16, MaxOutline);
        var c = r.Center;
        for (var i = 0; i < count; i++)
        {
            var a = MathF.Tau * i / count;
            buffer[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return count;
    }

    /// <summary>Keeps the part of a convex polygon where (p − point)·normal ≥ 0; output needs input length + 1.</summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector2> input, Vector2 point, Vector2 normal, Span<Vector2> output)
    {
        var n = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % input.Length];
            var da = Vector2.Dot(a - point, normal);
            var db = Vector2.Dot(b - point, normal);
            if (da >= 0) output[n++] = a;
            if ((da >= 0) != (db >= 0))
            {
                var t = da / (da - db);
                output[n++] = a + (b - a) * t;
            }
        }
        return n;
    }

    /// <summary>The direction (degrees, counter-clockwise from +x) a radial fill starts from.</summary>
    public static float RadialStart(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Top => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };
}
