using Engine;

/// <summary>The slow-down pickup's particle effects.</summary>
internal static class SlowDownEffects
{
    /// <summary>The burst of a taken slow-down pickup: frost-blue drops and sparkles.</summary>
    public static readonly ParticlePreset Burst = new()
    {
        Loop = false, Duration = 0.2f,
        EmissionRate = 0f, Bursts = 26, MaxParticles = 32,
        StartLifetime = (0.4f, 0.9f), StartSpeed = (2f, 6f), StartSize = (0.1f, 0.28f), EndSizeFactor = 0.2f,
        Drag = 2f,
        StartColor = Palette.Calm, EndColor = Palette.CalmDeep.WithAlpha(0f),
        ShapeRadius = 0.4f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Effects,
    };
}
