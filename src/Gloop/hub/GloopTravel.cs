/*
 * Drives an endless cycle of trips with coroutines. PickAPointAndGo waits, picks a point, pushes
 * the body and starts MonitorTravel as a timeout; either a trigger contact or that timeout starts
 * the next pick. Update turns the object along its velocity meanwhile.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The hub's Gloop wandering by itself: flung towards a random preview point, stopped with a splat on any
/// point it reaches, flung again after a random pause. A trip that takes too long is re-aimed.
/// </summary>
public sealed class GloopTravel : Behaviour
{
    public const string PreviewPointTag = "PreviewPoint";
    public const float TravelTimeoutSeconds = 3f;

    public ParticleSystem? inkSplat;
    public List<Transform> PointsToGo = new();
    public float DelayBetweenTravelMin = 0f;
    public float DelayBetweenTravelMax = 2.5f;
    public float ForceMultiplierMin = 1f;
    public float ForceMultiplierMax = 5f;

    Rigidbody2D? GloopBody;
    Transform? CurrentDestination;
    /// <summary>
    /// The timeout of the latest trip, kept so that an arrival can cancel it.
    /// </summary>
    Routine? monitorRoutine;

    /// <summary>The point of the current or last trip.</summary>
    public Transform? Destination => CurrentDestination;

    protected override void Awake() => GloopBody = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        // Without gravity the push alone sets the course.
        if (GloopBody is not null) GloopBody.GravityScale = 0f;
        StartCoroutine(PickAPointAndGo(true));
    }

    IEnumerator PickAPointAndGo(bool immediate)
    {
        if (!immediate) yield return new WaitForSeconds(Rng.Range(DelayBetweenTravelMin, DelayBetweenTravelMax));
        // Ends the cycle: no further trip is scheduled from here.
        if (PointsToGo.Count == 0 || GloopBody is null) yield break;
        Transform point;
        // Draws again while the result is the last destination. The count test lets a single point
        // be reused, as the loop would otherwise not end.
        do point = PointsToGo[Rng.Range(0, PointsToGo.Count)];
        while (CurrentDestination is not null && point == CurrentDestination && PointsToGo.Count > 1);
        CurrentDestination = point;
        // Arrival leaves the body kinematic, so it is made dynamic again before the push.
        GloopBody.BodyType = BodyType.Dynamic;
        var toPoint = point.Position2D - GloopBody.Position;
        // The impulse grows with distance: a point 4 units away gets 4 to 20 with the default
        // multipliers.
        GloopBody.AddForce(toPoint * Rng.Range(ForceMultiplierMin, ForceMultiplierMax), ForceMode2D.Impulse);
        monitorRoutine = StartCoroutine(MonitorTravel());
    }

    /// <summary>
    /// Does not stop the body, so the next impulse adds to whatever velocity is left.
    /// </summary>
    IEnumerator MonitorTravel()
    {
        yield return new WaitForSeconds(TravelTimeoutSeconds);
        Log.Info("Travel is longer than 3s, picking new destination");
        StartCoroutine(PickAPointAndGo(false));
    }

    /// <summary>
    /// Any tagged point ends the trip, not just the chosen one. The timeout is stopped first, or it
    /// would start another trip besides the one begun here.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != PreviewPointTag || GloopBody is null) return;
        StopCoroutine(monitorRoutine);
        monitorRoutine = null;
        inkSplat?.Play();
        GloopBody.Velocity = Vector2.Zero;
        GloopBody.AngularVelocity = 0f;
        GloopBody.AngularDrag = 0f;
        GloopBody.BodyType = BodyType.Kinematic;
        StartCoroutine(PickAPointAndGo(false));
    }

    protected override void Update()
    {
        if (GloopBody is null) return;
        var v = GloopBody.Velocity;
        // At rest the last heading is kept; Atan2 of a zero vector would turn it to -90 degrees.
        if (v.LengthSquared() < 1e-10f) return;
        // The object's up side leads: velocity (0, 1) gives 90 - 90 = 0 degrees, and (1, 0) gives
        // -90.
        Transform.Rotation = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 90f;
    }
}
