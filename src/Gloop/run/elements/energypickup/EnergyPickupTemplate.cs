/*
 * Builds the energy pickup's template and registers it by name: the root carries the controller,
 * and a bobbing child holds the icon.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// The energy pickup ("EnergyPickup", <see cref="JumpPowerUpController"/>): no settings; the energy it gives is
/// the worn skin's.
/// </summary>
internal sealed class EnergyPickupTemplate : ILevelElement
{
    public const string Name = "EnergyPickup";

    public static GameObject Build()
    {
        var root = PickupParts.Root(Name, "JumpPowerUp");
        var visuals = PickupParts.Visuals(root, Palette.Energy, Bob(0.12f, 1.6f));
        PickupParts.Icon(visuals, EnergyPickupArt.Energy, new Vector2(1.3f, 1.3f));
        // Only this child is hidden on pickup, so the root's Update can still bring it back.
        root.AddComponent<JumpPowerUpController>().visualHolder = visuals;
        return root;
    }

    /// <summary>
    /// One loop lasts the given seconds: 1.6 peaks at 0.8, then returns to its start values without
    /// a jump.
    /// </summary>
    static AnimationClip Bob(float height, float seconds) => AnimationClip.Create("Idle", seconds).Looping().Smooth()
        .OffsetY((0f, 0f), (seconds / 2f, height), (seconds, 0f))
        .Scale((0f, 1f), (seconds / 2f, 1.06f), (seconds, 1f));

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
