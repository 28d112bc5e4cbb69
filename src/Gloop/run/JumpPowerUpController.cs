using System.Numerics;
using Engine;

/// <summary>
/// An energy pickup. The character's trigger applies the energy and calls <see cref="SetOff"/>; the pickup
/// comes back once the character is well away, because sections are reused as the climb goes on.
/// </summary>
public sealed class JumpPowerUpController : Behaviour
{
    public const float RearmDistance = 30f;

    public bool hasBeenUsed;
    public GameObject? visualHolder;

    public void SetOff()
    {
        hasBeenUsed = true;
        visualHolder?.SetActive(false);
    }

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (!hasBeenUsed || !player.IsLive()) return;
        if (Vector2.Distance(Transform.Position2D, player.Transform.Position2D) <= RearmDistance) return;
        hasBeenUsed = false;
        visualHolder?.SetActive(true);
    }
}
