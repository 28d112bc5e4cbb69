using Engine;

/// <summary>Spinning decoration, optionally at a random speed drawn once.</summary>
public sealed class SpinObject : Behaviour
{
    public float spinSpeed;
    public bool randomSpeed;
    public float minSpeed;
    public float maxSpeed;

    protected override void Awake()
    {
        if (randomSpeed) spinSpeed = Rng.Range(minSpeed, maxSpeed);
    }

    protected override void Update() => Transform.Rotate(DeltaTime * spinSpeed);
}
