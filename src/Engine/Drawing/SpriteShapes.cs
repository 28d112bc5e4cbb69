using System.Numerics;

namespace Engine;

/// <summary>
/// Generators for the ink look. Shapes are white masks (the renderer's colour tints them) with an anti-aliased
/// edge <c>softness</c> pixels wide, and leave the outermost pixels transparent so filtering never bleeds.
/// Sizes are in pixels; at the default 100 pixels per unit a 128-pixel circle is 1.28 units across.
/// </summary>
public sealed partial class Sprite
{
    static Sprite? softDot;

    /// <summary>The default particle: a small dot with a wide soft edge. Shared; do not paint on it.</summary>
    public static Sprite SoftDot => softDot ??= MakeSoftDot();

    static Sprite MakeSoftDot()
    {
        var s = Circle(32, 12f);
        s.Name = "SoftDot";
        return s;
    }

    public static Sprite Circle(int diameter, float softness = 1.5f)
    {
        var r = Inner(diameter, softness);
        return Shape("Circle", diameter, diameter, softness, p => p.Length() - r);
    }

    /// <summary>A ring whose band is <paramref name="thickness"/> pixels wide, flush with the image edge.</summary>
    public static Sprite Ring(int diameter, float thickness, float softness = 1.5f)
    {
        var outer = Inner(diameter, softness);
        var half = Math.Clamp(thickness, 1f, outer) * 0.5f;
        var mid = outer - half;
        return Shape("Ring", diameter, diameter, softness, p => MathF.Abs(p.Length() - mid) - half);
    }

    public static Sprite RoundedRect(int width, int height, float cornerRadius, float softness = 1.5f)
    {
        var half = new Vector2(width, height) * 0.5f - new Vector2(0.5f + softness * 0.5f);
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        return Shape("RoundedRect", width, height, softness, p =>
        {
            var q = Vector2.Abs(p) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>
    /// A blot of ink: a disc whose edge wobbles by up to <paramref name="wobble"/> of its radius, the same for the
    /// same seed; with <paramref name="droplets"/> small drops are flung around it.
    /// </summary>
    public static Sprite InkBlob(int diameter, int seed, float wobble = 0.12f, int droplets = 0, float softness = 1.5f)
    {
        var random = new Random(seed);
        var room = Inner(diameter, softness);
        wobble = Math.Clamp(wobble, 0f, 0.6f);
        var baseRadius = (droplets > 0 ? room * 0.72f : room) / (1f + wobble);
        const int Waves = 4;
        Span<float> freq = stackalloc float[Waves], phase = stackalloc float[Waves], amp = stackalloc float[Waves];
        var ampSum = 0f;
        for (var i = 0; i < Waves; i++)
        {
            freq[i] = 2 + random.Next(6) + i;
            phase[i] = random.NextSingle() * MathF.Tau;
            amp[i] = 1f / (i + 1);
            ampSum += amp[i];
        }
        var f = freq.ToArray();
        var ph = phase.ToArray();
        var a = amp.ToArray();
        var drops = new (Vector2 Center, float Radius)[Math.Max(0, droplets)];
        for (var i = 0; i < drops.Length; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var radius = room * (0.05f + random.NextSingle() * 0.07f);
            var dist = baseRadius * (1f + wobble) + radius + (room - baseRadius * (1f + wobble) - 2f * radius) * random.NextSingle();
            drops[i] = (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist, radius);
        }
        return Shape("InkBlob", diameter, diameter, softness, p =>
        {
            var theta = MathF.Atan2(p.Y, p.X);
            var w = 0f;
            for (var i = 0; i < Waves; i++) w += a[i] * MathF.Sin(f[i] * theta + ph[i]);
            var d = p.Length() - baseRadius * (1f + wobble * w / ampSum);
            foreach (var (c, r) in drops) d = MathF.Min(d, Vector2.Distance(p, c) - r);
            return d;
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
        => StarShape("Star", diameter, points, innerRatio, softness, null);

    /// <summary>A spiked ball: many sharp tips of slightly uneven length (the same for the same seed).</summary>
    public static Sprite Spikes(int diameter, int spikes = 12, float innerRatio = 0.62f, int seed = 0, float softness = 1.5f)
        => StarShape("Spikes", diameter, spikes, innerRatio, softness, new Random(seed));

    static Sprite StarShape(string name, int diameter, int points, float innerRatio, float softness, Random? jitter)
    {
        points = Math.Clamp(points, 3, 64);
        var outer = Inner(diameter, softness + 1f);
        var inner = outer * Math.Clamp(innerRatio, 0.05f, 1f);
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer * (jitter is null ? 1f : 0.82f + 0.18f * jitter.NextSingle()) : inner;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(name, diameter, diameter, softness, corners);
    }

    /// <summary>A soft radial glow: opaque at the centre, fading to nothing at the edge; higher falloff fades sooner.</summary>
    public static Sprite Glow(int diameter, float falloff = 2f)
    {
        var sprite = new Sprite(diameter, diameter) { Name = "Glow" };
        var r = diameter * 0.5f - 0.5f;
        var c = new Vector2(diameter * 0.5f);
        for (var y = 0; y < diameter; y++)
            for (var x = 0; x < diameter; x++)
            {
                var t = Math.Clamp(1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / r, 0f, 1f);
                sprite.Pixels[y * diameter + x] = Color32.Mask(MathF.Pow(t, falloff));
            }
        return sprite;
    }

    /// <summary>
    /// A square of paper that repeats seamlessly: opaque, near white, with fibres and grain
    /// (<paramref name="grain"/> is the darkest dip, 0 to 1). Tint it for the page colour.
    /// </summary>
    public static Sprite PaperTile(int size, int seed, float grain = 0.12f)
    {
        var sprite = new Sprite(size, size) { Name = "PaperTile" };
        grain = Math.Clamp(grain, 0f, 1f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                var cloud = TileNoise.Fractal(u, v, 4, 4, seed);
                var fibre = TileNoise.Sample(u, v, 3, 24, seed + 101);
                var fine = TileNoise.Sample(u, v, size / 2, size / 2, seed + 202);
                var n = 0.55f * cloud + 0.25f * fibre + 0.2f * fine;
                var g = Color32.ToByte(1f - grain * n);
                sprite.Pixels[y * size + x] = new Color32(g, g, g);
            }
        return sprite;
    }

    /// <summary>
    /// A repeating square of scattered ink blots (white on transparent, wrapping across the edges), for backdrop layers.
    /// Radii are in pixels.
    /// </summary>
    public static Sprite BlotField(int size, int seed, int count, float minRadius, float maxRadius)
    {
        var sprite = new Sprite(size, size) { Name = "BlotField" };
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var radius = minRadius + (maxRadius - minRadius) * random.NextSingle();
            var d = Math.Clamp((int)MathF.Ceiling(radius * 2f) + 4, 4, size);
            var blot = InkBlob(d, random.Next(), 0.18f, random.Next(3));
            var alpha = 0.45f + 0.55f * random.NextSingle();
            sprite.Stamp(blot, random.Next(size), random.Next(size), Color.White.WithAlpha(alpha), wrap: true);
        }
        return sprite;
    }

    /// <summary>Colours blended from <paramref name="bottom"/> (bottom row) to <paramref name="top"/> (top row).</summary>
    public static Sprite VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var sprite = new Sprite(width, height) { Name = "VerticalGradient", Wrap = SpriteWrap.Clamp };
        for (var y = 0; y < height; y++)
        {
            var c = Color32.From(Color.Lerp(bottom, top, height == 1 ? 0.5f : y / (height - 1f)));
            Array.Fill(sprite.Pixels, c, y * width, width);
        }
        return sprite;
    }

    /// <summary>Radius of the largest disc whose soft edge stays clear of the outermost pixels.</summary>
    static float Inner(int diameter, float softness) => MathF.Max(0.5f, diameter * 0.5f - 0.5f - softness * 0.5f);

    static Sprite Polygon(string name, int width, int height, float softness, Vector2[] corners)
        => Shape(name, width, height, softness, p => PolygonDistance(corners, p));

    /// <summary>Fills a mask from a signed distance (pixels, negative inside) measured from the image centre.</summary>
    static Sprite Shape(string name, int width, int height, float softness, Func<Vector2, float> distance)
    {
        var sprite = new Sprite(width, height) { Name = name };
        var centre = new Vector2(width, height) * 0.5f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                sprite.Pixels[y * width + x] = Color32.Mask(Coverage(distance(new Vector2(x + 0.5f, y + 0.5f) - centre), softness));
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
