using System.Numerics;

namespace Engine;

/// <summary>
/// A game's shared random numbers: one stream, seeded from the clock unless <see cref="Seed"/> fixes it (a
/// replay or a test). Integer ranges exclude their maximum; float ranges include both ends. Safe to call from
/// any thread. Reached through <see cref="Rng"/> by game code.
/// </summary>
public sealed class RandomSource
{
    readonly object gate = new();
    RandomStream shared;
    int streamsHandedOut;

    static int sourcesMade;

    /// <summary>A source seeded from the clock (sources made in the same tick still differ).</summary>
    public RandomSource() : this(ClockSeed()) { }

    /// <summary>A source fixed to <paramref name="seed"/>.</summary>
    public RandomSource(int seed)
    {
        CurrentSeed = seed;
        shared = new RandomStream(seed);
    }

    static int ClockSeed()
    {
        var ticks = DateTime.UtcNow.Ticks;
        var made = Interlocked.Increment(ref sourcesMade) - 1;
        return unchecked((int)ticks ^ (int)(ticks >> 32) ^ Environment.ProcessId ^ made * (int)0x9E3779B9);
    }

    /// <summary>The seed of the shared stream (from the clock, or the last <see cref="Seed"/>), for logs and replays.</summary>
    public int CurrentSeed { get; private set; }

    /// <summary>Restarts the shared stream from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        lock (gate)
        {
            CurrentSeed = seed;
            shared = new RandomStream(seed);
        }
    }

    /// <summary>
    /// A seed for one more independent stream (a particle system's), from the current seed and how many were
    /// handed out before, so the same run hands out the same seeds without drawing from the shared stream.
    /// </summary>
    public int NextStreamSeed()
    {
        var n = Interlocked.Increment(ref streamsHandedOut);
        return unchecked(CurrentSeed * 31 + n * 486187739);
    }

    /// <inheritdoc cref="RandomStream.Range(int, int)"/>
    public int Range(int minInclusive, int maxExclusive)
    {
        lock (gate) return shared.Range(minInclusive, maxExclusive);
    }

    /// <inheritdoc cref="RandomStream.Range(float, float)"/>
    public float Range(float minInclusive, float maxInclusive)
    {
        lock (gate) return shared.Range(minInclusive, maxInclusive);
    }

    /// <inheritdoc cref="RandomStream.Value"/>
    public float Value
    {
        get { lock (gate) return shared.Value; }
    }

    /// <inheritdoc cref="RandomStream.InsideUnitCircle"/>
    public Vector2 InsideUnitCircle
    {
        get { lock (gate) return shared.InsideUnitCircle; }
    }

    /// <inheritdoc cref="RandomStream.OnUnitCircle"/>
    public Vector2 OnUnitCircle
    {
        get { lock (gate) return shared.OnUnitCircle; }
    }
}
