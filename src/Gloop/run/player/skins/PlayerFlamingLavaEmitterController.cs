using Engine;
using Engine.Physics;

/// <summary>
/// The flaming skin drips lava while slow and trails smoke when fast. It switches only on crossing the
/// threshold, so each effect is started once per change of mode rather than every frame.
/// </summary>
public sealed class PlayerFlamingLavaEmitterController : Behaviour
{
    public Rigidbody2D? RBody2D;
    public float gloopVelocityPlayLoopThreshold = 9f;
    public ParticleSystem? lavaEmitter;
    public ParticleSystem? smokeEmitter;
    public bool loopSoundSwitchA;

    protected override void Awake()
    {
        RBody2D ??= GetComponentInParent<Rigidbody2D>();
    }

    protected override void Update()
    {
        var s = RBody2D.IsLive() ? RBody2D.Velocity.Length() : 0f;
        if (s >= gloopVelocityPlayLoopThreshold && !loopSoundSwitchA)
        {
            lavaEmitter?.Stop();
            smokeEmitter?.Play(true);
            loopSoundSwitchA = true;
        }
        else if (s <= gloopVelocityPlayLoopThreshold && loopSoundSwitchA)
        {
            lavaEmitter?.Play();
            smokeEmitter?.Stop(true);
            loopSoundSwitchA = false;
        }
    }
}
