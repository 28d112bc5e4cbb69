using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// A block that jiggles when hit and shatters when any body enters the area around it faster than
/// <see cref="breakVelocity"/>: a hard fling smashes straight through, a soft one bumps off it.
/// </summary>
public sealed class BreakObjectOnVelocity : RunBehaviour
{
    public float breakVelocity = 14f;
    public GameObject? breakParticleEmitter;
    public ParticleSystem? chunkEmitter;
    public Animator? jiggleAnimator;

    bool broken;

    protected override void OnCollisionEnter2D(Collision2D collision) => jiggleAnimator?.Play("BreakBlock_Jiggle");

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (broken) return;
        var body = other.GetComponent<Rigidbody2D>();
        if (body is null || body.Velocity.Length() <= breakVelocity) return;
        broken = true;
        if (breakParticleEmitter is not null) OneShotEffectPool.Play(Run, breakParticleEmitter, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
