/*
 * Assembles the armour pickup's template from the shared pickup parts and registers it by name;
 * ArmorPowerUp on the root then handles contact, plays the burst and destroys the whole object.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>The armour pickup ("Armour", <see cref="ArmorPowerUp"/>): no settings.</summary>
internal sealed class ArmourTemplate : ILevelElement
{
    public const string Name = "Armour";

    public static GameObject Build()
    {
        var root = PickupParts.Root(Name, GameObject.UntaggedTag);
        // Both tracks end on their starting values, so the loop has no jump; at the drawn pace of
        // 0.8 to 1.25 a cycle lasts 2.75 to 1.76 seconds.
        var visuals = PickupParts.Visuals(root, Palette.Steel, AnimationClip.Create("Idle", 2.2f).Looping().Smooth()
            .OffsetY((0f, 0f), (1.1f, 0.14f), (2.2f, 0f))
            .Rotation((0f, -6f), (1.1f, 6f), (2.2f, -6f)));
        PickupParts.Icon(visuals, ArmourArt.Shield, new Vector2(1.08f, 1.2f));
        var armour = root.AddComponent<ArmorPowerUp>();
        armour.breakParticleEmitter = OneShotEffect.Template("ArmourTaken", ArmourEffects.ShieldShards, ArmourEffects.ShieldFlash);
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
