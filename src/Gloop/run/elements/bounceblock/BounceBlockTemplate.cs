using Engine;
using Engine.Animation;

/// <summary>
/// A bounce block ("BounceBlock", <see cref="BounceBlockController"/>): no settings; size it by the object's
/// scale (1 is 2.4 × 0.8 units) and turn it by its rotation. Near it the character wears
/// <see cref="SurfaceMaterials.DoubleBounce"/>; the materials are the character's and should stay so.
/// </summary>
internal sealed class BounceBlockTemplate : ILevelElement
{
    public const string Name = "BounceBlock";
    // Wider than one physics step of travel at any speed the character reaches, so the character is inside it
    // (and wearing the bounce block's material) before it touches the block.
    const float AreaMargin = 0.9f;

    public static GameObject Build()
    {
        var root = BlockParts.Root(Name, AreaMargin);
        var visuals = BlockParts.Visuals(root, BounceBlockArt.BounceBlock, "BounceBlock_Hit", AnimationClip.Create("BounceBlock_Hit", 0.42f).Smooth()
            .Scale((0f, 1f, 1f), (0.06f, 1.1f, 0.72f), (0.18f, 0.95f, 1.14f), (0.3f, 1.02f, 0.96f), (0.42f, 1f, 1f)));
        var bounce = root.AddComponent<BounceBlockController>();
        bounce.normalBounce = SurfaceMaterials.Gloop;
        bounce.doubleBounce = SurfaceMaterials.DoubleBounce;
        bounce.bounceAnimator = visuals;
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
