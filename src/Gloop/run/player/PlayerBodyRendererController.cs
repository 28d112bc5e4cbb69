using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Squashes, stretches and turns the character's body with its motion: the body points along its flight,
/// thins and lengthens with speed, and while the finger is down faces the way it is about to be flung.
/// </summary>
public sealed class PlayerBodyRendererController : Behaviour
{
    public float angle;
    public Vector2 playerVelocity;
    public Rigidbody2D? playerRB;
    public GameObject? gloopBodyVisuals;

    protected override void Awake()
    {
        gloopBodyVisuals ??= GameObject;
        playerRB ??= GetComponentInParent<Rigidbody2D>();
        owner = GetComponentInParent<PlayerController>();
    }

    /// <summary>The character these visuals belong to.</summary>
    PlayerController? owner;

    /// <summary>Up to 20% thinner and up to three times as long at speed.</summary>
    public static Vector3 BodyScale(float speed) => new(1f - MathF.Min(speed / 30f, 0.2f), 1f + MathF.Min(speed / 40f, 2f), 1f);

    protected override void Update()
    {
        if (gloopBodyVisuals is null) return;
        playerVelocity = playerRB.IsLive() ? playerRB.Velocity : Vector2.Zero;
        var speed = playerVelocity.Length();
        var body = gloopBodyVisuals.Transform;
        if (speed > 0f) body.Rotation = MathF.Atan2(playerVelocity.Y, playerVelocity.X) * (180f / MathF.PI) - 90f;

        var player = owner;
        if (Input.GetPointer() && player.IsLive() && !player.playerDead && Camera.Main is { } camera)
        {
            var onScreen = camera.WorldToScreenPoint(body.Position);
            var finger = Input.PointerPosition;
            angle = MathF.Atan2(finger.Y - onScreen.Y, finger.X - onScreen.X) * (180f / MathF.PI);
            body.Rotation = angle + 90f;
        }
        body.LocalScale = BodyScale(speed);
    }
}
