using Engine;

/// <summary>
/// An energy pickup. The character's trigger applies the energy and calls <see cref="SetOff"/>; the pickup
/// is never destroyed, only hidden until the character is far enough away for it to come back.
/// </summary>
public sealed class JumpPowerUpController : RunBehaviour
{
    public bool hasBeenUsed;
    public GameObject? visualHolder;

    public void SetOff()
    {
        hasBeenUsed = true;
        visualHolder?.SetActive(false);
    }

    protected override void Update()
    {
        if (!hasBeenUsed || !PickupRearm.PlayerIsFarFrom(Transform, Run)) return;
        hasBeenUsed = false;
        visualHolder?.SetActive(true);
    }
}
