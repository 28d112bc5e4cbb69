using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// What every pickup is made of: a trigger at its root, and the visuals it hides when used (a halo, a shimmer
/// and an idle motion played at a pace drawn per copy).
/// </summary>
internal static class PickupParts
{
    const float Radius = 0.6f;

    static Sprite? glow;

    /// <summary>A halo behind a pickup, tinted by its renderer.</summary>
    public static Sprite Glow => LazyInitializer.EnsureInitialized(ref glow, static () => InkPainter.Named(Sprite.Glow(128, 2.2f), "PickupGlow"));

    /// <summary>The slow shimmer around an available pickup, in its colour (<see cref="ParticlePreset.Fading"/>).</summary>
    public static readonly ParticlePreset Shimmer = new()
    {
        EmissionRate = 4f, MaxParticles = 10,
        StartLifetime = (0.6f, 1f), StartSpeed = (0.1f, 0.4f), StartSize = (0.1f, 0.2f), EndSizeFactor = 0.2f,
        Sprite = Art.Spark,
        ShapeRadius = 0.55f, SimulationSpace = SimulationSpace.World, SortingOrder = SortingOrders.JumpPoint + 1,
    };

    public static GameObject Root(string name, string tag) => SceneKit.TriggerTemplate(name, Radius, tag);

    /// <summary>What a pickup hides when used: a halo, a shimmer and, if given, an idle motion played at a random pace.</summary>
    public static GameObject Visuals(GameObject root, Color glowColor, AnimationClip? idle)
    {
        var visuals = SceneKit.Child(root, "Visuals");
        var halo = SceneKit.Child(visuals, "Halo");
        SceneKit.Sprite(halo, Glow, glowColor.WithAlpha(0.4f), SortingOrders.JumpPoint, new Vector2(2f, 2f));
        Shimmer.Fading(glowColor).ApplyTo(visuals.AddComponent<ParticleSystem>());
        if (idle is not null) Animate(visuals, idle);
        return visuals;
    }

    public static SpriteRenderer Icon(GameObject visuals, Sprite sprite, Vector2 size)
    {
        var icon = SceneKit.Child(visuals, "Icon");
        return SceneKit.Sprite(icon, sprite, Color.White, SortingOrders.JumpPoint + 2, size);
    }

    /// <summary>Plays a looping clip at a pace drawn per copy, so a row of pickups does not move in step.</summary>
    public static void Animate(GameObject go, AnimationClip clip)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState(clip.Name, clip).SetDefaultState(clip.Name);
        var pace = go.AddComponent<RandomAnimationSpeed>();
        pace.myAnimator = animator;
        pace.minSpeed = 0.8f;
        pace.maxSpeed = 1.25f;
    }
}
