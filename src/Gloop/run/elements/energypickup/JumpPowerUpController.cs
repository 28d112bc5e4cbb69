using Engine;

/// <summary>
/// An energy pickup. The character's trigger applies the energy and calls <see cref="SetOff"/>; the pickup
/// is never destroyed, only hidden until the character is far enough away for it to come back.
/// </summary>
public sealed class JumpPowerUpController : RunBehaviour
{
    bool used;
    public GameObject? visualHolder;

    /// <summary>Taken and hidden until the character is far away; until then its Update has nothing to do and waits.</summary>
    public bool hasBeenUsed
    {
        get => used;
        set
        {
            used = value;
            if (value) WakeUpdate();
        }
    }

    public void SetOff()
    {
        hasBeenUsed = true;
        visualHolder?.SetActive(false);
    }

    protected override void Update()
    {
        if (!hasBeenUsed)
        {
            RestUpdate();
            return;
        }
        if (!PickupRearm.PlayerIsFarFrom(Transform, Run)) return;
        hasBeenUsed = false;
        visualHolder?.SetActive(true);
    }
}
