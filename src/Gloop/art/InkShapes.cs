using System.Numerics;
using Engine;

/// <summary>
/// The game's ink look: wobbly blots with flung drops, spiked balls, paper that repeats without a seam, and
/// fields of scattered blots. White masks like the engine's shapes, tinted by their renderers.
/// </summary>
internal static class InkShapes
{
    /// <summary>
    /// A blot of ink: a disc whose edge wobbles by up to <paramref name="wobble"/> of its radius, the same for the
    /// same seed; with <paramref name="droplets"/> small drops are flung around it.
    /// </summary>
    public static Sprite InkBlob(int diameter, int seed, float wobble = 0.12f, int droplets = 0, float softness = 1.5f)
    {
        var random = new Random(seed);
        var room = Sprite.InnerRadius(diameter, softness);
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
        return Sprite.FromDistance("InkBlob", diameter, diameter, softness, p =>
        {
            var theta = MathF.Atan2(p.Y, p.X);
            var w = 0f;
            for (var i = 0; i < Waves; i++) w += a[i] * MathF.Sin(f[i] * theta + ph[i]);
            var d = p.Length() - baseRadius * (1f + wobble * w / ampSum);
            foreach (var (c, r) in drops) d = MathF.Min(d, Vector2.Distance(p, c) - r);
            return d;
        });
    }

    /// <summary>A spiked ball: many sharp tips of slightly uneven length (the same for the same seed).</summary>
    public static Sprite Spikes(int diameter, int spikes = 12, float innerRatio = 0.62f, int seed = 0, float softness = 1.5f)
    {
        var jitter = new Random(seed);
        return Sprite.Polygon("Spikes", diameter, diameter, softness,
            Sprite.StarCorners(diameter, spikes, innerRatio, softness, _ => 0.82f + 0.18f * jitter.NextSingle()));
    }

    /// <summary>
    /// A square of paper that repeats seamlessly: opaque, near white, with fibres and grain
    /// (<paramref name="grain"/> is the darkest dip, 0 to 1). Tint it for the page colour.
    /// </summary>
    public static Sprite PaperTile(int size, int seed, float grain = 0.12f)
    {
        grain = Math.Clamp(grain, 0f, 1f);
        var tile = Sprite.Painted(size, size, sprite =>
        {
            var pixels = sprite.Pixels;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                    var cloud = TileNoise.Fractal(u, v, 4, 4, seed);
                    var fibre = TileNoise.Sample(u, v, 3, 24, seed + 101);
                    var fine = TileNoise.Sample(u, v, size / 2, size / 2, seed + 202);
                    var n = 0.55f * cloud + 0.25f * fibre + 0.2f * fine;
                    var g = Color32.ToByte(1f - grain * n);
                    pixels[y * size + x] = new Color32(g, g, g);
                }
        });
        tile.Name = "PaperTile";
        return tile;
    }

    /// <summary>
    /// A repeating square of scattered ink blots (white on transparent, wrapping across the edges), for backdrop layers.
    /// Radii are in pixels.
    /// </summary>
    public static Sprite BlotField(int size, int seed, int count, float minRadius, float maxRadius)
    {
        var field = Sprite.Painted(size, size, sprite =>
        {
            var random = new Random(seed);
            for (var i = 0; i < count; i++)
            {
                var radius = minRadius + (maxRadius - minRadius) * random.NextSingle();
                var d = Math.Clamp((int)MathF.Ceiling(radius * 2f) + 4, 4, size);
                var blot = InkBlob(d, random.Next(), 0.18f, random.Next(3));
                var alpha = 0.45f + 0.55f * random.NextSingle();
                sprite.Stamp(blot, random.Next(size), random.Next(size), Color.White.WithAlpha(alpha), wrap: true);
            }
        });
        field.Name = "BlotField";
        return field;
    }
}
