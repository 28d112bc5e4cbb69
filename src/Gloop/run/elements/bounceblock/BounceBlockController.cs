using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// A block the character bounces harder off: while the character is inside the trigger around the block its
/// collider wears the bouncier material, so the hit that follows uses it.
/// </summary>
public sealed class BounceBlockController : Behaviour
{
    public PhysicsMaterial2D? normalBounce;
    public PhysicsMaterial2D? doubleBounce;
    public Animator? bounceAnimator;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player")) other.SharedMaterial = doubleBounce;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Player")) other.SharedMaterial = normalBounce;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.Collider.CompareTag("Player")) return;
        bounceAnimator?.Play("BounceBlock_Hit");
        AudioManagerController.Instance?.PlayOneShotClips("BounceDing", 0);
    }
}
