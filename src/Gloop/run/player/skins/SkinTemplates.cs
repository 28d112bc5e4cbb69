/*
 * Builds the character templates for the unicorn and flaming skins on top of the shared character
 * that PlayerTemplates.Build returns. Each method asks for that character with its own flag set,
 * adds a skin-specific renderer to the body object, then hangs particle effects on children of the
 * root. The body is looked up in the finished tree, so the shared build has to come first.
 */
using Engine;

/// <summary>
/// The special skins' characters: the shared character with the skin's body and effects. Their flight
/// tuning is the skin's vanity record, given by <see cref="PlayerTemplates.All"/>.
/// </summary>
internal static class SkinTemplates
{
    /// <summary>Speed at which the flaming skin stops dripping lava and starts to smoke.</summary>
    public const float FlamingSmokeSpeed = 9f;

    public static GameObject Unicorn(SkinCatalog.Skin skin)
    {
        var root = PlayerTemplates.Build("UnicornGloop", skin.Body(), skin.Splat, unicorn: true, flaming: false);
        Body(root).AddComponent<PlayerUnicornSpriteRenderer>();
        var trail = SceneKit.Child(root, "Trail");
        SkinEffects.Twinkles.Fading(Color.FromBytes(255, 150, 230)).ApplyTo(trail.AddComponent<ParticleSystem>());
        // Yellow and cyan hang under the pink Trail object, so moving it carries all three.
        var second = SceneKit.Child(trail, "Yellow");
        SkinEffects.Twinkles.Fading(Color.FromBytes(255, 240, 150)).ApplyTo(second.AddComponent<ParticleSystem>());
        var third = SceneKit.Child(trail, "Cyan");
        SkinEffects.Twinkles.Fading(Color.FromBytes(140, 240, 255)).ApplyTo(third.AddComponent<ParticleSystem>());
        return root;
    }

    public static GameObject Flaming(SkinCatalog.Skin skin)
    {
        var root = PlayerTemplates.Build("FlamingGloop", skin.Body(), skin.Splat, unicorn: false, flaming: true);
        Body(root).AddComponent<PlayerFlamingSpriteRenderer>();
        var lava = SceneKit.Child(root, "Lava");
        var lavaEmitter = lava.AddComponent<ParticleSystem>();
        SkinEffects.LavaDrip.ApplyTo(lavaEmitter);
        var smoke = SceneKit.Child(root, "Smoke");
        var smokeEmitter = smoke.AddComponent<ParticleSystem>();
        SkinEffects.SmokeTrail.ApplyTo(smokeEmitter);
        SkinEffects.Embers.ApplyTo(SceneKit.Child(smoke, "Embers").AddComponent<ParticleSystem>());
        // The controller gets both emitters by assignment; the embers under Smoke are not handed
        // to it.
        var flames = root.AddComponent<PlayerFlamingLavaEmitterController>();
        flames.gloopVelocityPlayLoopThreshold = FlamingSmokeSpeed;
        flames.lavaEmitter = lavaEmitter;
        flames.smokeEmitter = smokeEmitter;
        return root;
    }

    /// <summary>
    /// Walks the fixed path Visuals, Anim, Body; a missing step falls through to the exception, so
    /// renaming one in the shared character stops both builds.
    /// </summary>
    static GameObject Body(GameObject root) => root.Transform.Find("Visuals")?.Find("Anim")?.Find("Body")?.GameObject
        ?? throw new InvalidOperationException($"Character template '{root.Name}' has no body.");
}
