using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The slow-down pickup ("SlowDown"): taken on contact, it divides the run's difficulty and so calms the red wall.
/// Sections set <c>slowdownMultiplier</c>, a whole number of at least 1 (<see cref="RedWallSlowdownPowerUp"/>).
/// </summary>
internal sealed class SlowDownTemplate : ILevelElement
{
    public const string Name = "SlowDown";

    public static GameObject Build()
    {
        var root = SceneKit.TriggerTemplate(Name, 0.65f);
        var glow = SceneKit.Child(root, "Glow");
        SceneKit.Sprite(glow, Sprite.SoftDot, Palette.Calm.WithAlpha(0.45f), SortingOrders.JumpPoint - 1, new Vector2(2.2f, 2.2f));
        var icon = SceneKit.Child(root, "Icon");
        SceneKit.Sprite(icon, SlowDownArt.SlowDown, Color.White, SortingOrders.JumpPoint, new Vector2(1.3f, 1.3f));
        var wobble = icon.AddComponent<SpinObject>();
        wobble.randomSpeed = true;
        wobble.minSpeed = -20f;
        wobble.maxSpeed = 20f;

        var burst = GameObject.CreateTemplate("SlowDownBurst");
        SlowDownEffects.Burst.ApplyTo(burst.AddComponent<ParticleSystem>());
        burst.AddComponent<PutAwayWhenParticlesEnd>();

        var pickup = root.AddComponent<RedWallSlowdownPowerUp>();
        pickup.slowdownMultiplier = 2;
        pickup.breakParticleEmitter = burst;
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
