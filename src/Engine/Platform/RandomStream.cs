using System.Numerics;

namespace Engine;

/// <summary>
/// A seedable stream of random numbers (xoshiro128**, seeded through SplitMix64), the same sequence for the
/// same seed on every machine and runtime. Integer ranges exclude their maximum; float ranges include both
/// ends. Not thread-safe: give each thread its own stream, or use <see cref="Rng"/>.
/// </summary>
public sealed class RandomStream
{
    const int UnitSteps = 1 << 24; // a float holds every multiple of 2^-24 in [0, 1] exactly

    uint s0, s1, s2, s3;

    public RandomStream(int seed)
    {
        var x = (ulong)(uint)seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
    }

    /// <summary>32 random bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)NextBelow(span));
    }

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both ends included (in either order).</summary>
    public float Range(float minInclusive, float maxInclusive) => Lerp(minInclusive, maxInclusive, Value);

    /// <summary>A number from 0 to 1, both included.</summary>
    public float Value => NextBelow(UnitSteps + 1) / (float)UnitSteps;

    /// <summary>A point inside the circle of radius 1 (or on it), uniformly spread.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the circle of radius 1, at a uniformly random angle.</summary>
    public Vector2 OnUnitCircle
    {
        get
        {
            var angle = Value * MathF.Tau;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    /// <summary>The value <see cref="Range(float, float)"/> gives for a unit draw <paramref name="t"/> (0 gives the minimum, 1 the maximum).</summary>
    internal static float Lerp(float min, float max, float t)
    {
        if (t >= 1f) return max;
        if (t <= 0f) return min;
        var v = min + (max - min) * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>Uniform in [0, bound) without modulo bias (Lemire's method).</summary>
    uint NextBelow(uint bound)
    {
        var m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
