using Engine;

/// <summary>The special skins' particle effects: streams that follow the character in the world, just behind it.</summary>
internal static class SkinEffects
{
    static ParticlePreset Stream(float rate, int max, Sprite sprite, bool playOnAwake) => new()
    {
        PlayOnAwake = playOnAwake,
        EmissionRate = rate, MaxParticles = max,
        Sprite = sprite,
        SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.Player - 2,
    };

    /// <summary>Molten drops that drip off the flaming skin while it is slow.</summary>
    public static readonly ParticlePreset LavaDrip = Stream(8f, 20, SkinArt.LavaDrop, playOnAwake: true) with
    {
        StartLifetime = (0.6f, 1f), StartSpeed = (0f, 0.4f), StartSize = (0.14f, 0.22f), EndSizeFactor = 0.5f,
        GravityModifier = 0.5f,
        StartColor = Palette.LavaBright, EndColor = Palette.LavaDeep.WithAlpha(0f),
        ShapeRadius = 0.35f,
    };

    /// <summary>The smoke trail of the flaming skin at speed.</summary>
    public static readonly ParticlePreset SmokeTrail = Stream(45f, 60, Art.SmokePuff, playOnAwake: false) with
    {
        StartLifetime = (0.5f, 0.8f), StartSpeed = (0.2f, 0.8f), StartSize = (0.45f, 0.75f), EndSizeFactor = 2.2f,
        Drag = 1.5f,
        StartColor = Palette.Smoke, EndColor = Palette.Smoke.WithAlpha(0f),
        ShapeRadius = 0.3f,
    };

    /// <summary>Embers in the smoke.</summary>
    public static readonly ParticlePreset Embers = Stream(18f, 24, Art.Spark, playOnAwake: false) with
    {
        StartLifetime = (0.3f, 0.6f), StartSpeed = (0.5f, 1.5f), StartSize = (0.08f, 0.16f), EndSizeFactor = 0.2f,
        StartColor = Palette.LavaBright, EndColor = Palette.Lava.WithAlpha(0f),
        ShapeRadius = 0.3f, SortingOrder = SortingOrders.Player - 1,
    };

    /// <summary>The unicorn's trail of twinkles, in one colour of its rainbow (<see cref="ParticlePreset.Fading"/>).</summary>
    public static readonly ParticlePreset Twinkles = Stream(14f, 28, Art.Spark, playOnAwake: true) with
    {
        StartLifetime = (0.45f, 0.8f), StartSpeed = (0.1f, 0.5f), StartSize = (0.16f, 0.3f), EndSizeFactor = 0.1f,
        AngularVelocity = (-180f, 180f),
        ShapeRadius = 0.4f,
    };
}
