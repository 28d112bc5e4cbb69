using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A point the Gloop sticks to (sticky) or flies through. Used up when the character or the red wall leaves
/// it; armed again once the character is more than 30 units away.
/// </summary>
public sealed class JumpPointController : RunBehaviour
{
    public const float RearmDistance = 30f;

    public bool hasBeenUsed;
    public float spinSpeed = 40f;
    public bool isSticky = true;
    public bool IsFTUEPoint;
    public SpriteRenderer? jumpPointRenderer;
    public ParticleSystem? jumpPointParticle;
    public ParticleSystem? jumpPointFlyThroughParticle;

    protected override void Awake()
    {
        jumpPointRenderer ??= GetComponent<SpriteRenderer>();
        jumpPointFlyThroughParticle ??= GetComponentInChildren<ParticleSystem>(true);
        if (isSticky) jumpPointParticle ??= GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        Transform.Rotate(spinSpeed * DeltaTime);
        var player = Run?.Player;
        if (!hasBeenUsed || !player.IsLive()) return;
        if (Vector2.Distance(Transform.Position2D, player.Transform.Position2D) > RearmDistance) Rearm();
    }

    void Rearm()
    {
        hasBeenUsed = false;
        if (jumpPointRenderer is not null) jumpPointRenderer.Enabled = true;
        jumpPointParticle?.Play();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("KillVolume") && !other.CompareTag("Player")) return;
        hasBeenUsed = true;
        if (jumpPointRenderer is not null) jumpPointRenderer.Enabled = false;
        jumpPointParticle?.Stop();
    }
}
