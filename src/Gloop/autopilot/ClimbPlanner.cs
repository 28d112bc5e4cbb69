using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Picks the autopilot's next jump point from what is live in the scene: free sticky points above (a moving one
/// where it will be on arrival), arcs that clear the spikes and the solid walls and blocks, points out of the red
/// wall's reach and with time to spare in an impulsion field, and a preference for arcs that pass pickups.
/// Every list is kept between plans, so planning allocates nothing.
/// </summary>
public sealed class ClimbPlanner
{
    const float PlayerRadius = 0.5f;
    const float Reach = 9f;
    const int Samples = 24;
    /// <summary>Arrive while still rising: aiming errors then mostly slide the Gloop along its path through the point.</summary>
    const float Timing = 0.75f;

    readonly List<JumpPointController> points = new();
    readonly List<GameObject> spikes = new();
    readonly List<Collider2D> colliders = new();
    readonly List<Collider2D> solids = new();
    readonly List<InpulsionFieldCenterController> fields = new();
    readonly List<GameObject> energy = new();
    readonly List<GameObject> dollars = new();
    readonly List<GameObject> nearSpikes = new();

    /// <summary>The point chosen by the last plan, for tests and the stats.</summary>
    public JumpPointController? Target { get; private set; }

    /// <summary>
    /// Plans a fling from where the Gloop will be after the skill's pull, and gives the launch velocity without
    /// the skill's aiming error; false when nothing can be reached.
    /// </summary>
    public bool Plan(PlayerController player, AutopilotSkill skill, out Vector2 from, out Vector2 velocity)
    {
        velocity = default;
        Target = null;
        var body = player.playerRigidbody;
        from = player.Transform.Position2D;
        if (body is null) return false;
        var g = MathF.Abs(Physics2D.Gravity.Y) * player.myGravityScale;
        var lead = skill.HoldSeconds + 1f / 60f;
        from = WhereAfter(player, body, g, lead);
        Gather(from);

        var master = GameMaster.Instance;
        var wallTop = master?.redWall is { } wall ? wall.Transform.Position.Y : float.NegativeInfinity;
        var hurried = master is not null && master.redWall is not null && master.killVolumeDistance < 14f
            && master.redWall.GetComponent<KillVolumeController>() is { chasePlayer: true };
        var bestScore = float.MaxValue;
        foreach (var point in points)
        {
            if (!point.isSticky || point.hasBeenUsed || point.GameObject == player.lockedOnObject) continue;
            var now = point.Transform.Position2D;
            if (Vector2.DistanceSquared(now, from) > 14f * 14f) continue;
            var travel = point.GetComponent<TravelBetweenTwoObjects>();
            var to = now;
            var flight = 0f;
            var v = Vector2.Zero;
            // Where a moving point will be when the Gloop gets there: twice round, since the flight time follows the aim.
            for (var pass = 0; pass < (travel is null ? 1 : 3); pass++)
            {
                if (travel is not null) to = Vector2.Lerp(now, Predict(travel, lead + flight), skill.Anticipation);
                v = FlingPlanner.LaunchVelocity(from, to, g, out flight, Timing);
            }
            var dy = to.Y - from.Y;
            var dx = MathF.Abs(to.X - from.X);
            if (dy < -3f || dy > 12f || dx > 7.5f) continue;
            if (to.Y < wallTop + 2.5f) continue;
            var field = FieldAt(to);
            if (field is not null && field.deathCheck && field.currentDeathCountdown < skill.ReactionSeconds + skill.HoldSeconds + 0.5f) continue;

            var clearance = Clearance(from, v, g, flight, to);
            if (clearance < skill.SafetyMargin) continue;
            var score = (dy >= 1f ? dy : 10f + MathF.Abs(dy)) + 0.4f * dx;
            if (clearance < 1f) score += (1f - clearance) * 6f;
            if (travel is not null) score += 2f;
            if (field is not null) score += 3f;
            if (hurried) score -= 0.6f * dy;
            score -= PickupBonus(from, v, g, flight, player);
            if (score < bestScore)
            {
                bestScore = score;
                Target = point;
                velocity = v;
            }
        }
        return Target is not null;
    }

    /// <summary>Where the Gloop will be after <paramref name="seconds"/>: on its point (which may move), or along its fall.</summary>
    static Vector2 WhereAfter(PlayerController player, Rigidbody2D body, float g, float seconds)
    {
        if (player.lockedIn && player.lockedOnObject.IsLive())
        {
            var travel = player.lockedOnObject.GetComponent<TravelBetweenTwoObjects>();
            return travel is null ? player.lockedOnObject.Transform.Position2D : Predict(travel, seconds);
        }
        return FlingPlanner.PositionAt(player.Transform.Position2D, body.Velocity, g * (body.GravityScale > 0f ? 1f : 0f), seconds);
    }

    /// <summary>Steps a moving point's back-and-forth phase ahead the way it steps itself, a physics step at a time.</summary>
    public static Vector2 Predict(TravelBetweenTwoObjects m, float seconds)
    {
        if (m.pointA is null || m.pointB is null) return m.Transform.Position2D;
        var accum = m.accum;
        bool forward = m.positiveFlip, backward = m.negativeFlip;
        var step = Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f;
        var steps = (int)MathF.Round(seconds / step);
        for (var i = 0; i < steps; i++)
        {
            if (accum >= 1f && !backward) { backward = true; forward = false; }
            else if (accum <= 0f && !forward) { forward = true; backward = false; }
            if (forward) accum += m.speed * step;
            else if (backward) accum -= m.speed * step;
        }
        return Vector2.Lerp(m.pointA.Transform.Position2D, m.pointB.Transform.Position2D, TravelBetweenTwoObjects.SmoothStep(accum));
    }

    void Gather(Vector2 from)
    {
        var scenes = GameRuntime.Require().Scenes;
        points.Clear();
        spikes.Clear();
        colliders.Clear();
        fields.Clear();
        energy.Clear();
        dollars.Clear();
        // One pass over the scene fills every list, each in scene order; the planner runs every frame it waits.
        Gather(scenes.Active);
        Gather(scenes.Persistent);
        nearSpikes.Clear();
        foreach (var s in spikes)
            if (Vector2.DistanceSquared(s.Transform.Position2D, from) < (Reach + 6f) * (Reach + 6f)) nearSpikes.Add(s);
        solids.Clear();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Enabled || c.CompareTag("Player")) continue;
            if (MathF.Abs(c.Transform.Position.Y - from.Y) - Extent(c) < Reach + 4f) solids.Add(c);
        }
    }

    void Gather(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Gather(roots[i]);
    }

    /// <summary>What the scene's active objects hold: as the engine's searches by type and by tag find them.</summary>
    void Gather(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.CompareTag("DeathObstacle")) spikes.Add(go);
        else if (go.CompareTag("JumpPowerUp")) energy.Add(go);
        else if (go.CompareTag("ZeravoDollar")) dollars.Add(go);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            switch (c)
            {
                case JumpPointController point: points.Add(point); break;
                case Collider2D collider: colliders.Add(collider); break;
                case InpulsionFieldCenterController field: fields.Add(field); break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).GameObject);
    }

    InpulsionFieldCenterController? FieldAt(Vector2 p)
    {
        foreach (var f in fields)
        {
            var r = ImpulsionFieldTemplate.FieldRadius * f.Transform.LossyScale.X + PlayerRadius;
            if (Vector2.DistanceSquared(f.Transform.Position2D, p) < r * r) return f;
        }
        return null;
    }

    /// <summary>The least room the arc leaves to a spike or a solid, after the Gloop's own size; negative when it hits.</summary>
    float Clearance(Vector2 from, Vector2 v, float g, float flight, Vector2 to)
    {
        var least = float.MaxValue;
        for (var i = 1; i <= Samples; i++)
        {
            var p = FlingPlanner.PositionAt(from, v, g, flight * i / Samples);
            foreach (var s in nearSpikes)
            {
                var reach = 0.48f * s.Transform.LossyScale.X + PlayerRadius;
                least = MathF.Min(least, Vector2.Distance(p, s.Transform.Position2D) - reach);
            }
            // The last stretch ends on the point, which may sit on a ledge.
            if (Vector2.DistanceSquared(p, to) < 1.2f * 1.2f) continue;
            foreach (var c in solids) least = MathF.Min(least, Distance(c, p) - PlayerRadius);
        }
        return least;
    }

    /// <summary>How far the collider reaches from its object at most: side walls are as tall as a section.</summary>
    static float Extent(Collider2D c)
    {
        var scale = c.Transform.LossyScale;
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var reach = c.Offset.Length() * s;
        return c switch
        {
            BoxCollider2D box => reach + box.Size.Length() / 2f * s,
            CircleCollider2D circle => reach + circle.Radius * s,
            _ => float.MaxValue,
        };
    }

    static float Distance(Collider2D c, Vector2 p)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var s = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var a = t.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var offset = c.Offset * s;
        var centre = t.Position2D + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        var d = p - centre;
        var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        switch (c)
        {
            case BoxCollider2D box:
                var q = Vector2.Abs(local) - box.Size * s / 2f;
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
            case CircleCollider2D circle:
                return local.Length() - circle.Radius * MathF.Max(s.X, s.Y);
            default:
                return float.MaxValue;
        }
    }

    float PickupBonus(Vector2 from, Vector2 v, float g, float flight, PlayerController player)
    {
        var bonus = 0f;
        var hungry = player.CurrentEnergy < player.MaxEnergy * 0.6f;
        foreach (var e in energy)
            if (Passes(from, v, g, flight, e)) bonus += hungry ? 4f : 1.5f;
        foreach (var d in dollars)
            if (Passes(from, v, g, flight, d)) bonus += 1f;
        return bonus;
    }

    static bool Passes(Vector2 from, Vector2 v, float g, float flight, GameObject pickup)
    {
        var at = pickup.Transform.Position2D;
        if (Vector2.DistanceSquared(at, from) > 14f * 14f) return false;
        var jp = pickup.GetComponent<JumpPowerUpController>();
        if (jp is not null && jp.hasBeenUsed) return false;
        var zd = pickup.GetComponent<ZeravoDollarsController>();
        if (zd is not null && zd.hasBeenUsed) return false;
        return FlingPlanner.Clearance(from, v, g, flight, at) < 1f;
    }
}
