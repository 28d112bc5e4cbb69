using System.Numerics;
using Engine;

/// <summary>
/// When a used pickup becomes available again: sections are reused as the climb goes on, so a pickup comes
/// back once the character is well away from it, as jump points do.
/// </summary>
internal static class PickupRearm
{
    public const float Distance = 30f;

    public static bool PlayerIsFarFrom(Transform pickup, RunContext? run)
    {
        var player = run?.Player;
        return player.IsLive() && Vector2.Distance(pickup.Position2D, player.Transform.Position2D) > Distance;
    }
}
