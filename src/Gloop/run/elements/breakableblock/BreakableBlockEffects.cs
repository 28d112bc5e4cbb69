using Engine;

/// <summary>The breakable block's particle effects.</summary>
internal static class BreakableBlockEffects
{
    /// <summary>Stone chunks of a broken block, tumbling down.</summary>
    public static readonly ParticlePreset StoneChunks = OneShotEffect.Burst(22, Art.Chunk) with
    {
        StartLifetime = (0.7f, 1.2f), StartSpeed = (2f, 6.5f), StartSize = (0.2f, 0.45f),
        StartRotation = (0f, 360f), AngularVelocity = (-400f, 400f), GravityModifier = 1.4f, Drag = 0.6f,
        StartColor = Palette.Stone, EndColor = Palette.StoneDeep.WithAlpha(0f),
        ShapeRadius = 0.9f,
    };

    /// <summary>The dust cloud of a broken block.</summary>
    public static readonly ParticlePreset StoneDust = OneShotEffect.Burst(14, Art.SmokePuff) with
    {
        StartLifetime = (0.5f, 0.9f), StartSpeed = (0.6f, 1.8f), StartSize = (0.5f, 0.9f), EndSizeFactor = 2f,
        Drag = 2f,
        StartColor = Palette.StoneBright.WithAlpha(0.85f), EndColor = Palette.Stone.WithAlpha(0f),
        ShapeRadius = 0.8f,
    };

    /// <summary>Crumbs that now and then fall from a cracked block.</summary>
    public static readonly ParticlePreset Crumbs = new()
    {
        EmissionRate = 1.2f, MaxParticles = 8,
        StartLifetime = (0.6f, 0.9f), StartSpeed = (0f, 0.3f), StartSize = (0.06f, 0.12f),
        StartRotation = (0f, 360f), AngularVelocity = (-200f, 200f), GravityModifier = 0.7f,
        Sprite = Art.Chunk, StartColor = Palette.Stone, EndColor = Palette.StoneDeep.WithAlpha(0f),
        ShapeRadius = 0.9f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Obstacle - 1,
    };
}
