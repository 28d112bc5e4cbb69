using System.Numerics;

/// <summary>
/// Ballistics of a fling: the launch velocity that carries the character from one point to another under
/// gravity, timed to arrive just past the top of its arc where it moves slowest and sticks most surely.
/// </summary>
public static class FlingPlanner
{
    /// <summary>
    /// Launch velocity from <paramref name="from"/> through <paramref name="to"/> with downward gravity <paramref name="g"/> (positive),
    /// arriving after <paramref name="timing"/> times the time to the top of the arc: just past 1 the Gloop arrives slowest;
    /// below 1 it arrives still rising, where a weaker or stronger fling than planned only shifts it along its path.
    /// </summary>
    public static Vector2 LaunchVelocity(Vector2 from, Vector2 to, float g, out float flightTime, float timing = 1.08f)
    {
        var d = to - from;
        var apexTime = d.Y > 0.1f ? MathF.Sqrt(2f * d.Y / g) : 0.35f;
        flightTime = apexTime * timing;
        return new Vector2(d.X / flightTime, d.Y / flightTime + 0.5f * g * flightTime);
    }

    /// <summary>Where the character is <paramref name="t"/> seconds after a launch with <paramref name="v"/>.</summary>
    public static Vector2 PositionAt(Vector2 from, Vector2 v, float g, float t)
        => from + v * t + new Vector2(0, -0.5f * g * t * t);

    /// <summary>The closest the arc comes to a point over its flight.</summary>
    public static float Clearance(Vector2 from, Vector2 v, float g, float flightTime, Vector2 point)
    {
        var best = float.MaxValue;
        const int samples = 24;
        for (var i = 0; i <= samples; i++)
        {
            var p = PositionAt(from, v, g, flightTime * i / samples);
            best = MathF.Min(best, Vector2.Distance(p, point));
        }
        return best;
    }
}
