using Engine;

/// <summary>
/// A Riroze Dollar worth <see cref="currencyValue"/> points. The character's trigger pays it out and calls
/// <see cref="SetOff"/>; like energy pickups it comes back once the character is far enough away.
/// </summary>
public sealed class ZeravoDollarsController : RunBehaviour
{
    bool used;
    public GameObject? visualHolder;
    public ParticleSystem? pickUpParticle;
    public int currencyValue = 10;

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
        pickUpParticle?.Play();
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
