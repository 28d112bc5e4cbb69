using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// Keeps the set of overlapping collider pairs in which at least one collider is a trigger and at least one
/// body moves (dynamic or kinematic). After each step every fixture of every moving body is tested against
/// what the broad phase finds around it; pairs seen for the first time have entered, pairs no longer seen
/// (moved apart, disabled, destroyed, deactivated, no longer simulated) have exited.
/// </summary>
internal sealed class TriggerTracker
{
    struct Pair
    {
        public Collider2D A;
        public Collider2D B;
        public int Stamp;
    }

    readonly World world;
    readonly Dictionary<long, Pair> pairs = new();
    readonly List<long> ended = new();
    readonly QueryReportFixtureDelegate onCandidate;
    int stamp;
    Fixture? probe;
    Collider2D? probeCollider;
    AetherTransform probeTransform;

    public TriggerTracker(World world)
    {
        this.world = world;
        onCandidate = OnCandidate;
    }

    /// <summary>Pairs that began to overlap in the last update (lower collider id first).</summary>
    public List<(Collider2D A, Collider2D B)> Entered { get; } = new();

    /// <summary>Pairs that stopped overlapping in the last update.</summary>
    public List<(Collider2D A, Collider2D B)> Exited { get; } = new();

    public int Count => pairs.Count;

    public void Update(List<Rigidbody2D> bodies)
    {
        stamp++;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body;
            if (body is null || !body.Enabled || body.BodyType == AetherBodyType.Static) continue;
            body.GetTransform(out probeTransform);
            var attached = bodies[i].colliders;
            for (var j = 0; j < attached.Count; j++)
            {
                probeCollider = attached[j];
                var fixtures = probeCollider.fixtures;
                for (var k = 0; k < fixtures.Count; k++)
                {
                    probe = fixtures[k];
                    probe.Shape.ComputeAABB(out var box, ref probeTransform, 0);
                    world.QueryAABB(onCandidate, ref box);
                }
            }
        }
        probe = null;
        probeCollider = null;

        foreach (var (key, pair) in pairs)
        {
            if (pair.Stamp == stamp) continue;
            Exited.Add((pair.A, pair.B));
            ended.Add(key);
        }
        for (var i = 0; i < ended.Count; i++) pairs.Remove(ended[i]);
        ended.Clear();
    }

    bool OnCandidate(Fixture other)
    {
        var mine = probe!;
        if (other.Body == mine.Body || !(mine.IsSensor || other.IsSensor)) return true;
        if (other.Tag is not Collider2D otherCollider) return true;
        other.Body.GetTransform(out var otherTransform);
        if (ShapeOverlap.Test(mine.Shape, ref probeTransform, other.Shape, ref otherTransform))
            Touch(probeCollider!, otherCollider);
        return true;
    }

    void Touch(Collider2D x, Collider2D y)
    {
        var (a, b) = x.id < y.id ? (x, y) : (y, x);
        var key = ((long)a.id << 32) | (uint)b.id;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
        if (!exists)
        {
            pair.A = a;
            pair.B = b;
            Entered.Add((a, b));
        }
        pair.Stamp = stamp;
    }

    /// <summary>Forgets pairs with a destroyed side, without exit events (the scene they lived in is gone).</summary>
    public void DropDestroyed()
    {
        foreach (var (key, pair) in pairs)
            if (pair.A.IsDestroyed || pair.B.IsDestroyed) ended.Add(key);
        for (var i = 0; i < ended.Count; i++) pairs.Remove(ended[i]);
        ended.Clear();
        Entered.Clear();
        Exited.Clear();
    }

    public void Clear()
    {
        pairs.Clear();
        Entered.Clear();
        Exited.Clear();
    }
}
