using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Follows the character a few units above it, leading it slightly in the direction it flies.</summary>
public sealed class MainCamera : Behaviour
{
    public GameObject? player;
    public int verticalOffsetFromPlayer = 5;
    public float playerXVelocity;
    public float playerYVelocity;
    public float cameraSmoothMovementx;
    public float cameraSmoothMovementy;
    public int velocityReductionFactor = 20;
    public float cameraMovementSnappiness = 2f;
    public Rigidbody2D? PlayerRB;

    /// <summary>The run whose character this follows; set by the scene.</summary>
    public RunContext? run;

    protected override void Update()
    {
        if (!PlayerRB.IsLive())
        {
            PlayerRB = run?.Player?.playerRigidbody;
            if (!PlayerRB.IsLive()) return;
        }
        var v = PlayerRB.Velocity;
        playerXVelocity = v.X;
        playerYVelocity = v.Y;
        var s = Time.DeltaTime * cameraMovementSnappiness;
        float f = velocityReductionFactor;
        cameraSmoothMovementx = Lead(cameraSmoothMovementx, playerXVelocity / f, s);
        cameraSmoothMovementy = Lead(cameraSmoothMovementy, playerYVelocity / f, s);
        var target = PlayerRB.Transform.Position;
        Transform.Position = new Vector3(target.X + cameraSmoothMovementx, target.Y + cameraSmoothMovementy + verticalOffsetFromPlayer, Transform.Position.Z);
    }

    /// <summary>One step toward the aim; within a step below it the step up and back cancel, so it never overshoots.</summary>
    public static float Lead(float current, float aim, float step)
    {
        if (current < aim) current += step;
        if (current > aim) current -= step;
        return current;
    }
}
