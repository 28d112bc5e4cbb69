using Engine;

/// <summary>The impulsion field's particle effects.</summary>
internal static class ImpulsionFieldEffects
{
    /// <summary>The slow shimmer over the pool.</summary>
    public static readonly ParticlePreset Shimmer = new()
    {
        EmissionRate = 6f, MaxParticles = 24,
        StartLifetime = (1.2f, 2f), StartSpeed = (0.1f, 0.4f), StartSize = (0.08f, 0.2f), EndSizeFactor = 0.3f,
        StartColor = Palette.Field.WithAlpha(0.8f), EndColor = Palette.Field.WithAlpha(0f),
        ShapeRadius = ImpulsionFieldTemplate.FieldRadius * 0.9f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Field + 1,
    };
}
