/*
 * Builds the breakable block's template from a solid box, a larger trigger around it, a jiggling
 * picture and falling crumbs, then hands the effects and animator to BreakObjectOnVelocity, which
 * decides when it shatters.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// A breakable block ("BreakableBlock", <see cref="BreakObjectOnVelocity"/>): sections may set
/// <c>breakVelocity</c> (14 units per second unless set); size and turn it as a bounce block.
/// </summary>
internal sealed class BreakableBlockTemplate : ILevelElement
{
    public const string Name = "BreakableBlock";
    /// <summary>
    /// Added on each side, so at scale 1 the trigger is 3.6 × 2 units; a body's speed is read on
    /// entering it, before the solid box can slow it.
    /// </summary>
    const float AreaMargin = 0.6f;

    public static GameObject Build()
    {
        var root = BlockParts.Root(Name, AreaMargin);
        // The state name must match the one BreakObjectOnVelocity plays on a collision.
        var visuals = BlockParts.Visuals(root, BreakableBlockArt.BreakableBlock, "BreakBlock_Jiggle", AnimationClip.Create("BreakBlock_Jiggle", 0.36f).Smooth()
            .Rotation((0f, 0f), (0.06f, 4f), (0.14f, -3.5f), (0.22f, 2.5f), (0.3f, -1f), (0.36f, 0f))
            .OffsetX((0f, 0f), (0.06f, 0.05f), (0.14f, -0.05f), (0.22f, 0.03f), (0.36f, 0f)));
        var crumbs = SceneKit.Child(root, "Crumbs", new Vector3(0f, -0.3f, 0f));
        var crumbEmitter = BreakableBlockEffects.Crumbs.ApplyTo(crumbs.AddComponent<ParticleSystem>());
        var block = root.AddComponent<BreakObjectOnVelocity>();
        block.breakParticleEmitter = OneShotEffect.Template("BlockBroken", BreakableBlockEffects.StoneChunks, BreakableBlockEffects.StoneDust);
        block.chunkEmitter = crumbEmitter;
        block.jiggleAnimator = visuals;
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
