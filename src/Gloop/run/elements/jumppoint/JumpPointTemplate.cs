using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Jump points: a sticky point ("StickyPoint") the Gloop clings to, and a fly-through point ("FlyThroughPoint"),
/// a ring it passes through. Both turn at 40 degrees a second unless a section sets <c>spinSpeed</c>.
/// </summary>
internal sealed class JumpPointTemplate : ILevelElement
{
    public const string StickyPoint = "StickyPoint";
    public const string FlyThroughPoint = "FlyThroughPoint";
    public const float Radius = 0.55f;

    public static GameObject Build(bool sticky)
    {
        var go = SceneKit.TriggerTemplate(sticky ? "JumpPoint" : "FlyThroughPoint", Radius, "JumpPoint");
        var color = sticky ? Palette.Sticky : Palette.FlyThrough;
        var renderer = SceneKit.Sprite(go, sticky ? JumpPointArt.StickyPoint : JumpPointArt.FlyThroughPoint, color,
            SortingOrders.JumpPoint, new Vector2(1.5f, 1.5f));
        if (sticky) JumpPointEffects.IdleGlow.ApplyTo(go.AddComponent<ParticleSystem>());
        var flyThrough = SceneKit.Child(go, "FlyThroughBurst");
        JumpPointEffects.FlyThroughBurst.Fading(color).ApplyTo(flyThrough.AddComponent<ParticleSystem>());
        var point = go.AddComponent<JumpPointController>();
        point.isSticky = sticky;
        point.spinSpeed = 40f;
        point.jumpPointRenderer = renderer;
        return go;
    }

    public void Register(TemplateRegistry registry)
    {
        registry.Add(StickyPoint, Build(sticky: true));
        registry.Add(FlyThroughPoint, Build(sticky: false));
    }
}
