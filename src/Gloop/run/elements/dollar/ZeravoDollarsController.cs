using Engine;

/// <summary>
/// A Riroze Dollar worth <see cref="currencyValue"/> points. The character's trigger pays it out and calls
/// <see cref="SetOff"/>; like energy pickups it comes back once the character is far enough away.
/// </summary>
public sealed class ZeravoDollarsController : RunBehaviour
{
    public bool hasBeenUsed;
    public GameObject? visualHolder;
    public ParticleSystem? pickUpParticle;
    public int currencyValue = 10;

    public void SetOff()
    {
        hasBeenUsed = true;
        pickUpParticle?.Play();
        visualHolder?.SetActive(false);
    }

    protected override void Update()
    {
        if (!hasBeenUsed || !PickupRearm.PlayerIsFarFrom(Transform, Run)) return;
        hasBeenUsed = false;
        visualHolder?.SetActive(true);
    }
}
