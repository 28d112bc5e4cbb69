namespace Engine;

/// <summary>
/// Value noise on a lattice that wraps, so an image filled from it repeats without a seam.
/// Coordinates are fractions of the image (0..1); the period is the number of lattice cells across it.
/// </summary>
public static class TileNoise
{
    /// <summary>Smoothly interpolated lattice values, 0 to 1.</summary>
    public static float Sample(float u, float v, int periodX, int periodY, int seed)
    {
        periodX = Math.Max(1, periodX);
        periodY = Math.Max(1, periodY);
        float x = u * periodX, y = v * periodY;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix), fy = Smooth(y - iy);
        var a = Lattice(ix, iy, periodX, periodY, seed);
        var b = Lattice(ix + 1, iy, periodX, periodY, seed);
        var c = Lattice(ix, iy + 1, periodX, periodY, seed);
        var d = Lattice(ix + 1, iy + 1, periodX, periodY, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of <see cref="Sample"/>, each twice as fine and half as strong, normalised to 0..1.</summary>
    public static float Fractal(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, weight = 1, total = 0;
        var period = basePeriod;
        for (var i = 0; i < octaves; i++)
        {
            sum += weight * Sample(u, v, period, period, seed + i * 7919);
            total += weight;
            weight *= 0.5f;
            period *= 2;
        }
        return sum / total;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static float Lattice(int x, int y, int periodX, int periodY, int seed)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        var h = unchecked((uint)(x * 374761393 + y * 668265263 + seed * 1442695041));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
