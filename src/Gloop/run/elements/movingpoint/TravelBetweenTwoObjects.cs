using System.Numerics;
using Engine;

/// <summary>
/// Eases its object back and forth between two end objects, one leg taking 1 / <see cref="speed"/> seconds.
/// It holds still while the character is dead, so a revive finds the platform where the life ended.
/// </summary>
public sealed class TravelBetweenTwoObjects : RunBehaviour
{
    public GameObject? pointA;
    public GameObject? pointB;
    public float accum;
    public float speed = 1.1f;
    public bool positiveFlip = true;
    public bool negativeFlip;

    /// <summary>3t² − 2t³ on t clamped to 0..1: starts and ends each leg at rest.</summary>
    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void FixedUpdate()
    {
        var player = Run?.Player;
        if (!player.IsLive() || player.playerDead) return;
        if (accum >= 1f && !negativeFlip)
        {
            negativeFlip = true;
            positiveFlip = false;
        }
        else if (accum <= 0f && !positiveFlip)
        {
            positiveFlip = true;
            negativeFlip = false;
        }
        var step = speed * Time.FixedDeltaTime;
        if (positiveFlip) accum += step;
        else if (negativeFlip) accum -= step;
        if (pointA is null || pointB is null) return;
        var s = SmoothStep(accum);
        var a = pointA.Transform.Position2D;
        var b = pointB.Transform.Position2D;
        var p = Vector2.Lerp(a, b, s);
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }
}
