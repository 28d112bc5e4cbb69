using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Templates of the pickups, blocks and the moving jump point, by their names in <see cref="ElementNames"/>.
///
/// Settings a section may give each element (public fields of the behaviour on the template's root):
/// - EnergyPickup (<see cref="JumpPowerUpController"/>): none; the energy it gives is the skin's.
/// </summary>
internal static class PickupAndBlockTemplates
{
    public static void RegisterAll(TemplateRegistry registry)
    {
        registry.Add(ElementNames.EnergyPickup, EnergyPickup());
    }

    public static GameObject EnergyPickup()
    {
        var root = GameObject.CreateTemplate(ElementNames.EnergyPickup);
        root.Tag = "JumpPowerUp";
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var visuals = SceneKit.Child(root, "Visuals");
        SceneKit.Sprite(visuals, Art.SoftDot, Palette.Energy, SortingOrders.JumpPoint, new Vector2(1.2f, 1.2f));
        var pickup = root.AddComponent<JumpPowerUpController>();
        pickup.visualHolder = visuals;
        return root;
    }
}
