using Engine;
using Engine.Physics;

/// <summary>A pickup that divides the run's difficulty tracker, calming the red wall's wave; it is used up when taken.</summary>
public sealed class RedWallSlowdownPowerUp : RunBehaviour
{
    public int slowdownMultiplier = 2;
    public GameObject? breakParticleEmitter;
    bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || !other.CompareTag("Player")) return;
        taken = true;
        Run?.Director?.SlowDownRedWall(slowdownMultiplier);
        if (breakParticleEmitter is not null) OneShotEffectPool.Play(Run, breakParticleEmitter, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
