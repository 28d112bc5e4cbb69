using System.Numerics;

namespace Engine;

/// <summary>
/// Shape generators. Shapes are white masks (the renderer's colour tints them) with an anti-aliased edge
/// <c>softness</c> pixels wide, and leave the outermost pixels transparent so filtering never bleeds. Sizes are in
/// pixels; at the default 100 pixels per unit a 128-pixel circle is 1.28 units across. A game draws its own looks
/// with <see cref="FromDistance"/> and <see cref="Polygon"/>.
/// </summary>
public sealed partial class Sprite
{
    static Sprite? softDot;

    /// <summary>The default particle: a small dot with a wide soft edge. Shared; do not paint on it.</summary>
    public static Sprite SoftDot => LazyInitializer.EnsureInitialized(ref softDot, static () => MakeSoftDot());

    static Sprite MakeSoftDot()
    {
        var s = Circle(32, 12f);
        s.Name = "SoftDot";
        return s;
    }

    public static Sprite Circle(int diameter, float softness = 1.5f)
    {
        var r = InnerRadius(diameter, softness);
        return FromDistance("Circle", diameter, diameter, softness, p => p.Length() - r);
    }

    /// <summary>A ring whose band is <paramref name="thickness"/> pixels wide, flush with the image edge.</summary>
    public static Sprite Ring(int diameter, float thickness, float softness = 1.5f)
    {
        var outer = InnerRadius(diameter, softness);
        var half = Math.Clamp(thickness, 1f, outer) * 0.5f;
        var mid = outer - half;
        return FromDistance("Ring", diameter, diameter, softness, p => MathF.Abs(p.Length() - mid) - half);
    }

    public static Sprite RoundedRect(int width, int height, float cornerRadius, float softness = 1.5f)
    {
        var half = new Vector2(width, height) * 0.5f - new Vector2(0.5f + softness * 0.5f);
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        return FromDistance("RoundedRect", width, height, softness, p =>
        {
            var q = Vector2.Abs(p) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A triangle pointing up, filling the image.</summary>
    public static Sprite Triangle(int width, int height, float softness = 1.5f)
    {
        var m = 0.5f + softness;
        var hw = width * 0.5f - m;
        var hh = height * 0.5f - m;
        return Polygon("Triangle", width, height, softness, [new(-hw, -hh), new(hw, -hh), new(0, hh)]);
    }

    /// <summary>
    /// An arrow pointing up: a head <paramref name="headLength"/> of the height long on a shaft
    /// <paramref name="shaftWidth"/> of the width wide.
    /// </summary>
    public static Sprite Arrow(int width, int height, float headLength = 0.45f, float shaftWidth = 0.38f, float softness = 1.5f)
    {
        var m = 0.5f + softness;
        var hw = width * 0.5f - m;
        var hh = height * 0.5f - m;
        var neck = hh - 2f * hh * Math.Clamp(headLength, 0.05f, 1f);
        var shaft = hw * Math.Clamp(shaftWidth, 0.05f, 1f);
        return Polygon("Arrow", width, height, softness,
            [new(-shaft, -hh), new(shaft, -hh), new(shaft, neck), new(hw, neck), new(0, hh), new(-hw, neck), new(-shaft, neck)]);
    }

    /// <summary>A star of <paramref name="points"/> tips; the notches lie at <paramref name="innerRatio"/> of the tip radius.</summary>
    public static Sprite Star(int diameter, int points = 5, float innerRatio = 0.5f, float softness = 1.5f)
        => Polygon("Star", diameter, diameter, softness, StarCorners(diameter, points, innerRatio, softness, static _ => 1f));

    /// <summary>
    /// The corners of a star of <paramref name="points"/> tips, the first tip straight up, alternating tip and notch;
    /// <paramref name="tipLength"/> scales each tip (given its index) for uneven stars.
    /// </summary>
    public static Vector2[] StarCorners(int diameter, int points, float innerRatio, float softness, Func<int, float> tipLength)
    {
        points = Math.Clamp(points, 3, 64);
        var outer = InnerRadius(diameter, softness + 1f);
        var inner = outer * Math.Clamp(innerRatio, 0.05f, 1f);
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer * tipLength(i / 2) : inner;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return corners;
    }

    /// <summary>A soft radial glow: opaque at the centre, fading to nothing at the edge; higher falloff fades sooner.</summary>
    public static Sprite Glow(int diameter, float falloff = 2f)
    {
        var sprite = Painted(diameter, diameter, s =>
        {
            var r = diameter * 0.5f - 0.5f;
            var c = new Vector2(diameter * 0.5f);
            var pixels = s.Pixels;
            for (var y = 0; y < diameter; y++)
                for (var x = 0; x < diameter; x++)
                {
                    var t = Math.Clamp(1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / r, 0f, 1f);
                    pixels[y * diameter + x] = Color32.Mask(MathF.Pow(t, falloff));
                }
        });
        sprite.Name = "Glow";
        return sprite;
    }

    /// <summary>Colours blended from <paramref name="bottom"/> (bottom row) to <paramref name="top"/> (top row).</summary>
    public static Sprite VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var sprite = Painted(width, height, s =>
        {
            var pixels = s.Pixels;
            for (var y = 0; y < height; y++)
            {
                var c = Color32.From(Color.Lerp(bottom, top, height == 1 ? 0.5f : y / (height - 1f)));
                Array.Fill(pixels, c, y * width, width);
            }
        });
        sprite.Name = "VerticalGradient";
        sprite.Wrap = SpriteWrap.Clamp;
        return sprite;
    }

    /// <summary>Radius of the largest disc whose soft edge stays clear of the outermost pixels.</summary>
    public static float InnerRadius(int diameter, float softness) => MathF.Max(0.5f, diameter * 0.5f - 0.5f - softness * 0.5f);

    /// <summary>A mask of the polygon through <paramref name="corners"/> (pixels from the image centre).</summary>
    public static Sprite Polygon(string name, int width, int height, float softness, Vector2[] corners)
        => FromDistance(name, width, height, softness, p => PolygonDistance(corners, p));

    /// <summary>Fills a mask from a signed distance (pixels, negative inside) measured from the image centre.</summary>
    public static Sprite FromDistance(string name, int width, int height, float softness, Func<Vector2, float> distance)
    {
        var sprite = Painted(width, height, s =>
        {
            var centre = new Vector2(width, height) * 0.5f;
            var pixels = s.Pixels;
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    pixels[y * width + x] = Color32.Mask(Coverage(distance(new Vector2(x + 0.5f, y + 0.5f) - centre), softness));
        });
        sprite.Name = name;
        return sprite;
    }

    /// <summary>Signed distance to a simple polygon, negative inside (after Inigo Quilez's polygon distance).</summary>
    internal static float PolygonDistance(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
