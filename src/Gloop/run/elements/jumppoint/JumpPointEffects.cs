using Engine;

/// <summary>The jump points' particle effects.</summary>
internal static class JumpPointEffects
{
    /// <summary>The idle shimmer around a sticky point.</summary>
    public static readonly ParticlePreset IdleGlow = new()
    {
        EmissionRate = 5f, MaxParticles = 16,
        StartLifetime = (0.8f, 1.4f), StartSpeed = (0.2f, 0.5f), StartSize = (0.08f, 0.16f), EndSizeFactor = 0.2f,
        StartColor = Palette.Sticky.WithAlpha(0.8f), EndColor = Palette.Sticky.WithAlpha(0f),
        ShapeRadius = 0.6f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.JumpPoint + 1,
    };

    /// <summary>The burst of a point passed through, in the point's colour (<see cref="ParticlePreset.Fading"/>).</summary>
    public static readonly ParticlePreset FlyThroughBurst = new()
    {
        PlayOnAwake = false, Loop = false, Duration = 0.1f,
        EmissionRate = 0f, Bursts = 14, MaxParticles = 24,
        StartLifetime = (0.3f, 0.5f), StartSpeed = (2f, 4f), StartSize = (0.1f, 0.2f),
        ShapeRadius = 0.5f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Effects,
    };
}
