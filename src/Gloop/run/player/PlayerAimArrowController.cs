/*
 * Scales the arrow along its own Y axis while the pointer is held, by the distance between the
 * slingshot's start point and its circle. Releasing the pointer restores the scale and hides the
 * arrow until the next pull. All of it stops while the owning character is dead.
 */
using System.Numerics;
using Engine;

/// <summary>The arrow on the character that stretches with the pull; it turns with the character.</summary>
public sealed class PlayerAimArrowController : Behaviour
{
    public SpriteRenderer? arrowAimRenderer;
    public float arrowMinScale = 0.4f;
    public PlayerSlingshotPointController? slightShotPoint;
    public GameObject? SlightShotCircle;
    public Transform? myTransform;
    public Vector3 fingerPos;
    public float distanceToMainEntity;

    /// <summary>The character this arrow belongs to.</summary>
    PlayerController? owner;

    protected override void Awake()
    {
        // The arrow rides on each character template, which cannot point at the scene's slingshot itself.
        slightShotPoint ??= FindObjectOfType<PlayerSlingshotPointController>();
        SlightShotCircle ??= FindObjectOfType<SlingShotPointCircle>()?.GameObject;
        if (arrowAimRenderer is not null) arrowAimRenderer.Enabled = false;
    }

    protected override void Update()
    {
        // Looked up on the first update and then kept; while no owner is found, the search repeats
        // each frame and the arrow still works.
        var player = owner ??= GetComponentInParent<PlayerController>();
        if (player.IsLive() && player.playerDead) return;
        if (Input.GetPointer())
        {
            var camera = Camera.Main;
            var p = Input.PointerPosition;
            if (camera is not null) fingerPos = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
            // With either end missing the last distance stands, initially 0, which gives the
            // minimum length.
            if (slightShotPoint is not null && SlightShotCircle is not null)
            {
                var a = slightShotPoint.GetStartPoint();
                var c = SlightShotCircle.Transform.Position;
                distanceToMainEntity = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y));
            }
            Transform.LocalScale = new Vector3(1, ArrowLength(distanceToMainEntity, arrowMinScale), 1);
            if (arrowAimRenderer is not null) arrowAimRenderer.Enabled = true;
        }
        else if (Input.GetPointerUp())
        {
            Transform.LocalScale = Vector3.One;
            if (arrowAimRenderer is not null) arrowAimRenderer.Enabled = false;
        }
    }

    /// <summary>
    /// A quarter of the pull, but no less than the minimum: at 0.4, pulls up to 1.6 look alike, and
    /// a pull of 4 gives 1.
    /// </summary>
    public static float ArrowLength(float pull, float minScale) => MathF.Max(minScale, pull * 0.25f);
}
