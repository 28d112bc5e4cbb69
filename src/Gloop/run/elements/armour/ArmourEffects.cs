using Engine;

/// <summary>The armour pickup's particle effects, played together where it is taken.</summary>
internal static class ArmourEffects
{
    /// <summary>Shards of the taken shield.</summary>
    public static readonly ParticlePreset ShieldShards = OneShotEffect.Burst(12, Art.Chunk) with
    {
        StartLifetime = (0.5f, 0.8f), StartSpeed = (3f, 6f), StartSize = (0.14f, 0.28f),
        StartRotation = (0f, 360f), AngularVelocity = (-540f, 540f), GravityModifier = 0.8f, Drag = 1.2f,
        StartColor = Palette.Steel, EndColor = Palette.SteelBright.WithAlpha(0f),
        ShapeRadius = 0.35f,
    };

    /// <summary>A ring of light where the armour is put on.</summary>
    public static readonly ParticlePreset ShieldFlash = OneShotEffect.Burst(20, Art.Spark) with
    {
        StartLifetime = (0.3f, 0.5f), StartSpeed = (4f, 6f), StartSize = (0.12f, 0.22f),
        Drag = 4f,
        StartColor = Color.White, EndColor = Palette.SteelBright.WithAlpha(0f),
        ShapeRadius = 0.2f,
    };
}
