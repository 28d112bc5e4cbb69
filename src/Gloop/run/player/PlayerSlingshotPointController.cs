/*
 * Polls the pointer every frame and moves an aim through press, hold and release. A press stores
 * the character's offset from the finger, a hold redraws the line, and a release rebuilds the
 * anchor from that offset and hands both points to the player's ThrustPlayer. IsPressed links the
 * three: hold and release do nothing until a press has set it, and a pause, a missing player or a
 * death clears it.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Turns a drag of the finger into a fling: the anchor is the character's position at finger-down, the
/// strength the distance from the anchor to the release. Draws the trajectory line while the finger is held.
/// </summary>
public sealed class PlayerSlingshotPointController : Behaviour
{
    public GameObject? playerMainEntity;
    public GameObject? go1;
    public GameObject? go2;
    public float TrajectoryMaxLength = 2f;
    public float TrajectoryStartWidth = 0.2f;
    public float TrajectoryEndWidth = 0.4f;
    public Vector3 StartPoint;
    public Vector3 StartPointDir;
    public Vector3 fingerPos;
    public float finalThrust;
    public bool IsPressed;
    public LineRenderer? lineRenderer;
    public Vector3 EndPoint;

    /// <summary>The run whose character this follows; set by the scene.</summary>
    public RunContext? run;

    protected override void Awake() => lineRenderer ??= GetComponent<LineRenderer>();

    public Vector3 GetStartPoint() => Transform.Position + StartPointDir;

    static Vector3 FingerWorld()
    {
        var camera = Camera.Main;
        var p = Input.PointerPosition;
        return camera?.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0)) ?? Vector3.Zero;
    }

    protected override void Update()
    {
        var player = run?.Player;
        var master = run?.Director;
        // Clearing IsPressed cancels the aim instead of suspending it: letting go after the pause
        // ends flings nothing until there is a new press.
        if ((master is not null && master.IsGamePaused) || player is null || player.playerDead)
        {
            IsPressed = false;
            if (lineRenderer is not null) lineRenderer.Enabled = false;
            return;
        }
        if (Input.GetPointerDown())
        {
            IsPressed = true;
            var finger = FingerWorld();
            Transform.Position = finger;
            fingerPos = finger;
            StartPoint = player.Transform.Position;
            // Kept as an offset from this object, so position plus offset gives the anchor back at
            // release. A character at (1, 1) and a press at (3, 1) store (-2, 0); a release at (4,
            // 5) is then measured from (1, 1), a distance of 5.
            StartPointDir = StartPoint - Transform.Position;
            if (lineRenderer is not null)
            {
                lineRenderer.StartWidth = TrajectoryStartWidth;
                lineRenderer.EndWidth = TrajectoryEndWidth;
                lineRenderer.UseWorldSpace = true;
                lineRenderer.NumCapVertices = 0;
                lineRenderer.Enabled = true;
            }
        }
        if (!IsPressed) return;
        if (Input.GetPointerUp())
        {
            IsPressed = false;
            if (lineRenderer is not null) lineRenderer.Enabled = false;
            var release = FingerWorld();
            EndPoint = new Vector3(release.X, release.Y, 0);
            var anchor = Transform.Position + StartPointDir;
            var d = Vector2.Distance(new Vector2(anchor.X, anchor.Y), new Vector2(EndPoint.X, EndPoint.Y));
            finalThrust = d * player.playerThrustMultplier;
            player.ThrustPlayer(new Vector2(anchor.X, anchor.Y), new Vector2(EndPoint.X, EndPoint.Y));
            return;
        }
        // Only the line needs these two; the release above flings without them.
        if (lineRenderer is null || go1 is null) return;
        var from = go1.Transform.Position;
        var v = FingerWorld() - from;
        v.Z = 0;
        // Shortens the drawn line only, not the distance used at release: with a limit of 2, a
        // finger 5 units away draws 2. The test also keeps a zero-length drag out of Normalize.
        if (v.Length() > TrajectoryMaxLength) v = Vector3.Normalize(v) * TrajectoryMaxLength;
        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, from);
        lineRenderer.SetPosition(1, from + v);
        lineRenderer.NumCapVertices = 1;
    }
}
