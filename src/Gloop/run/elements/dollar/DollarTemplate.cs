using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// A Riroze Dollar ("Dollar", <see cref="ZeravoDollarsController"/>): sections may set <c>currencyValue</c>,
/// the points it is worth (10 unless set).
/// </summary>
internal sealed class DollarTemplate : ILevelElement
{
    public const string Name = "Dollar";

    public static GameObject Build()
    {
        var root = PickupParts.Root(Name, "ZeravoDollar");
        var visuals = PickupParts.Visuals(root, Palette.Gold, null);
        var coin = PickupParts.Icon(visuals, DollarArt.Dollar, new Vector2(1.0f, 1.0f));
        // A coin turning on its upright axis: its width swings to almost nothing and back.
        PickupParts.Animate(coin.GameObject, AnimationClip.Create("Spin", 1.8f).Looping().Smooth()
            .Scale((0f, 1f, 1f), (1.1f, 1f, 1f), (1.3f, 0.08f, 1f), (1.5f, 1f, 1f), (1.8f, 1f, 1f)));
        var burst = SceneKit.Child(root, "PickUpBurst");
        var particle = DollarEffects.Burst.ApplyTo(burst.AddComponent<ParticleSystem>());
        var dollar = root.AddComponent<ZeravoDollarsController>();
        dollar.visualHolder = visuals;
        dollar.pickUpParticle = particle;
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
