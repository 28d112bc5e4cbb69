using System.Numerics;

namespace Engine;

/// <summary>
/// The running game's shared random numbers (<see cref="EngineServices.Random"/> of the game in effect): one
/// stream, seeded from the clock unless <see cref="Seed"/> fixes it (a replay or a test). Integer ranges exclude
/// their maximum; float ranges include both ends. <see cref="Create"/> makes independent streams that do not
/// disturb this one.
/// </summary>
public static class Rng
{
    static RandomSource Source => EngineServices.Current.Random;

    /// <inheritdoc cref="RandomSource.CurrentSeed"/>
    public static int CurrentSeed => Source.CurrentSeed;

    /// <inheritdoc cref="RandomSource.Seed"/>
    public static void Seed(int seed) => Source.Seed(seed);

    /// <summary>An independent stream: the same seed always gives the same sequence.</summary>
    public static RandomStream Create(int seed) => new(seed);

    /// <inheritdoc cref="RandomStream.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomStream.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    /// <inheritdoc cref="RandomStream.Value"/>
    public static float Value => Source.Value;

    /// <inheritdoc cref="RandomStream.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;

    /// <inheritdoc cref="RandomStream.OnUnitCircle"/>
    public static Vector2 OnUnitCircle => Source.OnUnitCircle;
}
