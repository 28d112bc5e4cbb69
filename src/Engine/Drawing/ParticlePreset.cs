namespace Engine;

/// <summary>
/// The settings of a <see cref="ParticleSystem"/> as a value: defined once, varied with <c>with</c>, and given to
/// any number of emitters with <see cref="ApplyTo"/>. Unset members keep the emitter's own defaults, so a
/// preset that sets nothing leaves a new emitter as it was.
/// </summary>
public sealed record ParticlePreset
{
    public bool PlayOnAwake { get; init; } = true;
    public bool Loop { get; init; } = true;
    public float Duration { get; init; } = 1f;
    public float EmissionRate { get; init; } = 10f;
    public int Bursts { get; init; }
    public int MaxParticles { get; init; } = 200;
    public FloatRange StartLifetime { get; init; } = 1f;
    public FloatRange StartSpeed { get; init; } = 2f;
    public FloatRange StartSize { get; init; } = 0.2f;
    public FloatRange StartRotation { get; init; } = 0f;
    public FloatRange AngularVelocity { get; init; } = 0f;
    public float EndSizeFactor { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.White;
    /// <summary>The colour at the end of life; null leaves the emitter's default, the start colour faded out.</summary>
    public Color? EndColor { get; init; }
    public float GravityModifier { get; init; }
    public float Drag { get; init; }
    public float ShapeRadius { get; init; }
    public float ShapeAngle { get; init; } = 360f;
    public SimulationSpace SimulationSpace { get; init; }
    /// <summary>The particle image; null draws the shared soft dot.</summary>
    public Sprite? Sprite { get; init; }
    public bool UseUnscaledTime { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>This preset in <paramref name="color"/>, fading to nothing over each particle's life.</summary>
    public ParticlePreset Fading(Color color) => this with { StartColor = color, EndColor = color.WithAlpha(0f) };

    /// <summary>Gives every setting to <paramref name="system"/>; its particles, seed and play state are left alone.</summary>
    public ParticleSystem ApplyTo(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.PlayOnAwake = PlayOnAwake;
        system.Loop = Loop;
        system.Duration = Duration;
        system.EmissionRate = EmissionRate;
        system.Bursts = Bursts;
        system.MaxParticles = MaxParticles;
        system.StartLifetime = StartLifetime;
        system.StartSpeed = StartSpeed;
        system.StartSize = StartSize;
        system.StartRotation = StartRotation;
        system.AngularVelocity = AngularVelocity;
        system.EndSizeFactor = EndSizeFactor;
        system.StartColor = StartColor;
        if (EndColor is { } end) system.EndColor = end;
        system.GravityModifier = GravityModifier;
        system.Drag = Drag;
        system.ShapeRadius = ShapeRadius;
        system.ShapeAngle = ShapeAngle;
        system.SimulationSpace = SimulationSpace;
        system.Sprite = Sprite;
        system.UseUnscaledTime = UseUnscaledTime;
        system.SortingOrder = SortingOrder;
        return system;
    }
}
