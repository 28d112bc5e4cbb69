using Engine;

/// <summary>The dollar's particle effects.</summary>
internal static class DollarEffects
{
    /// <summary>Gold twinkles thrown off a collected dollar, played when it is taken.</summary>
    public static readonly ParticlePreset Burst = OneShotEffect.Burst(16, Art.Spark) with
    {
        PlayOnAwake = false,
        StartLifetime = (0.35f, 0.6f), StartSpeed = (2.5f, 5f), StartSize = (0.18f, 0.34f), EndSizeFactor = 0.2f,
        AngularVelocity = (-360f, 360f), Drag = 3f,
        StartColor = Palette.GoldBright, EndColor = Palette.Gold.WithAlpha(0f),
        ShapeRadius = 0.3f,
    };
}
