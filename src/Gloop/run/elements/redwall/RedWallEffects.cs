using Engine;

/// <summary>The red wall's particle effects.</summary>
internal static class RedWallEffects
{
    /// <summary>Drops flung up from the crest; the wave makes them wilder as the run goes on.</summary>
    public static readonly ParticlePreset WaveSpray = new()
    {
        EmissionRate = 18f, MaxParticles = 96,
        StartLifetime = (0.5f, 1.1f), StartSpeed = (2f, 3.5f), StartSize = (0.12f, 0.32f), EndSizeFactor = 0.5f,
        GravityModifier = 1f,
        Sprite = RedWallArt.InkDrop, StartColor = Palette.RedInk, EndColor = Palette.RedInkDeep.WithAlpha(0f),
        ShapeRadius = 1.9f, ShapeAngle = 50f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.RedWall - 1,
    };
}
