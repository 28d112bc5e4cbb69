using System.Numerics;
using Engine;

/// <summary>
/// The look of the red wall's surface: its ink rolls and sprays faster as the wall's
/// <see cref="KillVolumeController.particleTravelSpeed"/> grows with the run, and calms when a slow-down
/// pickup divides the run's difficulty. The wall's rise speed does not change with it.
/// </summary>
public sealed class RedInkWave : Behaviour
{
    public KillVolumeController? wall;
    public SpriteRenderer? surface;
    /// <summary>The emitters along the crest; the wall's own wave effect when left empty.</summary>
    public ParticleSystem[] sprays = [];
    public float baseEmissionRate = 18f;
    public float baseSprayHeight = 3.5f;
    /// <summary>Texture repeats per second at the wall's plain speed.</summary>
    public float baseRoll = 0.06f;
    public float wildnessPerDifficulty = 0.08f;
    float roll;

    protected override void Awake() => wall ??= GetComponentInParent<KillVolumeController>();

    protected override void Update()
    {
        if (wall is null) return;
        // 1 at the start of a run, growing with the difficulty the wall's wave speed carries, never wilder than 4.
        var wildness = Math.Clamp(1f + (wall.particleTravelSpeed - wall.travelSpeedMultiplyer) * wildnessPerDifficulty, 1f, 4f);
        var spray = baseSprayHeight * MathF.Sqrt(wildness);
        if (sprays.Length == 0) Drive(wall.redInkWaveParticles, wildness, spray);
        for (var i = 0; i < sprays.Length; i++) Drive(sprays[i], wildness, spray);
        if (surface is not null)
        {
            roll += Time.DeltaTime * baseRoll * wildness;
            if (roll > 1f) roll -= 1f;
            surface.Material.MainTextureOffset = new Vector2(roll, 0f);
        }
    }

    void Drive(ParticleSystem? p, float wildness, float spray)
    {
        if (p is null) return;
        p.EmissionRate = baseEmissionRate * wildness;
        p.StartSpeed = new FloatRange(spray * 0.6f, spray);
    }
}
