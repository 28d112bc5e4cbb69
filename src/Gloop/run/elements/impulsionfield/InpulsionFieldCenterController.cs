using Engine;
using Engine.Physics;

/// <summary>
/// A field the Gloop may not linger in: its countdown runs while the Gloop is inside, starts again in full
/// when it leaves, and ends the life once it goes below zero. It kills at most once.
/// </summary>
public sealed class InpulsionFieldCenterController : RunBehaviour
{
    public float deathCountdownTimer = 2.5f;
    public float currentDeathCountdown;
    public bool countdownActivated;
    public bool deathCheck;

    protected override void Awake()
    {
        deathCheck = true;
        currentDeathCountdown = deathCountdownTimer;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player")) countdownActivated = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        countdownActivated = false;
        currentDeathCountdown = deathCountdownTimer;
    }

    protected override void Update()
    {
        if (!countdownActivated) return;
        currentDeathCountdown -= Time.DeltaTime;
        if (currentDeathCountdown >= 0f || !deathCheck) return;
        deathCheck = false;
        Run?.Player?.PlayerDeadProcess(PlayerDeathCause.OutOfEnergyInpulsionField);
    }
}
