using Engine;
using Engine.Animation;

/// <summary>Plays its animator at a speed drawn once, so copies of one element do not move in step.</summary>
public sealed class RandomAnimationSpeed : Behaviour
{
    public Animator? myAnimator;
    public float minSpeed = 1f;
    public float maxSpeed = 1f;
    public float speed;

    protected override void Awake()
    {
        myAnimator ??= GetComponent<Animator>();
        speed = Rng.Range(minSpeed, maxSpeed);
        if (myAnimator is not null) myAnimator.Speed = speed;
    }
}
