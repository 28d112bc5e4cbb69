using Engine;
using Engine.Physics;

/// <summary>
/// Rides with the character and watches for the first deadly obstacle to come within its reach, then
/// queues the obstacle lesson; it shows at the next sticky landing.
/// </summary>
public sealed class FTUEDetection : RunBehaviour
{
    public Rigidbody2D? rBody2D;
    public bool PrikleStarDetected;

    protected override void Awake()
    {
        rBody2D ??= GetComponent<Rigidbody2D>();
        if (rBody2D is not null) rBody2D.GravityScale = 0f;
    }

    protected override void FixedUpdate()
    {
        var player = Run?.Player;
        if (!player.IsLive()) return;
        if (rBody2D is not null) rBody2D.Position = player.Transform.Position2D;
        else Transform.Position = player.Transform.Position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (PrikleStarDetected || !other.CompareTag("DeathObstacle")) return;
        PrikleStarDetected = true;
        Run?.Director?.AddToFTUEQueue("TUT102");
    }
}
