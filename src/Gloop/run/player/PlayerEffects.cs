using Engine;

/// <summary>The character's particle effects.</summary>
internal static class PlayerEffects
{
    /// <summary>
    /// The splat on sticking and on death: a ring of ink drops flung out and falling, in the skin's ink
    /// (<see cref="Splat"/>).
    /// </summary>
    static readonly ParticlePreset InkSplat = new()
    {
        PlayOnAwake = false, Loop = false, Duration = 0.2f,
        EmissionRate = 0f, Bursts = 22, MaxParticles = 64,
        StartLifetime = (0.35f, 0.7f), StartSpeed = (3f, 7.5f), StartSize = (0.12f, 0.3f), EndSizeFactor = 0.3f,
        GravityModifier = 1.2f, Drag = 1.5f,
        ShapeRadius = 0.25f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Effects,
    };

    /// <summary>The splat in <paramref name="ink"/>: lighter drops fading to the ink itself.</summary>
    public static ParticlePreset Splat(Color ink) => InkSplat with { StartColor = Color.Lerp(ink, Color.White, 0.25f), EndColor = ink.WithAlpha(0f) };

    /// <summary>Sparks under the finger, for the special skins.</summary>
    public static readonly ParticlePreset FingerSparks = new()
    {
        PlayOnAwake = false,
        EmissionRate = 30f, MaxParticles = 48,
        StartLifetime = (0.3f, 0.6f), StartSpeed = (0.5f, 1.5f), StartSize = (0.06f, 0.14f),
        StartColor = Palette.Aim, EndColor = Palette.Aim.WithAlpha(0f),
        ShapeRadius = 0.3f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.FingerCircle,
    };
}
