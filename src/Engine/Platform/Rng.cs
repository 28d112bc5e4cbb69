using System.Numerics;

namespace Engine;

/// <summary>
/// The game's shared random numbers: one stream, seeded from the clock at start-up unless <see cref="Seed"/>
/// fixes it (a replay or a test). Integer ranges exclude their maximum; float ranges include both ends.
/// <see cref="Create"/> makes independent streams that do not disturb this one.
/// </summary>
public static class Rng
{
    static readonly object gate = new();
    static RandomStream shared;

    static Rng()
    {
        CurrentSeed = unchecked((int)DateTime.UtcNow.Ticks ^ (int)(DateTime.UtcNow.Ticks >> 32) ^ Environment.ProcessId);
        shared = new RandomStream(CurrentSeed);
    }

    /// <summary>The seed of the shared stream (from the clock, or the last <see cref="Seed"/>), for logs and replays.</summary>
    public static int CurrentSeed { get; private set; }

    /// <summary>Restarts the shared stream from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        lock (gate)
        {
            CurrentSeed = seed;
            shared = new RandomStream(seed);
        }
    }

    /// <summary>An independent stream: the same seed always gives the same sequence.</summary>
    public static RandomStream Create(int seed) => new(seed);

    /// <inheritdoc cref="RandomStream.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive)
    {
        lock (gate) return shared.Range(minInclusive, maxExclusive);
    }

    /// <inheritdoc cref="RandomStream.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive)
    {
        lock (gate) return shared.Range(minInclusive, maxInclusive);
    }

    /// <inheritdoc cref="RandomStream.Value"/>
    public static float Value
    {
        get { lock (gate) return shared.Value; }
    }

    /// <inheritdoc cref="RandomStream.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle
    {
        get { lock (gate) return shared.InsideUnitCircle; }
    }

    /// <inheritdoc cref="RandomStream.OnUnitCircle"/>
    public static Vector2 OnUnitCircle
    {
        get { lock (gate) return shared.OnUnitCircle; }
    }
}
