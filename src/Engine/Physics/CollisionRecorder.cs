using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

/// <summary>A physical contact that began during a step, captured inside the library's callback.</summary>
internal struct CollisionRecord
{
    public Collider2D A;
    public Collider2D B;
    public Rigidbody2D? BodyA;
    public Rigidbody2D? BodyB;
    public Vector2 Point;
    /// <summary>Unit normal from A towards B.</summary>
    public Vector2 Normal;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
}

/// <summary>
/// Listens to the library's contact callbacks during its step and only records: hooks are delivered
/// afterwards. A collider made of several convex pieces touching another collider through several
/// contacts counts as one collision, entered when the first contact begins.
/// Trigger fixtures never get library contacts; their overlaps are the <see cref="TriggerTracker"/>'s.
/// </summary>
internal sealed class CollisionRecorder
{
    readonly Dictionary<long, int> touching = new();

    public CollisionRecorder(World world)
    {
        var manager = world.ContactManager;
        manager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        manager.BeginContact = OnBegin;
        manager.EndContact = OnEnd;
    }

    public List<CollisionRecord> Began { get; } = new();

    bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, Key(a, b), out _);
        if (count++ > 0) return true;

        contact.GetWorldManifold(out var normal, out var points);
        var point = contact.Manifold.PointCount > 1 ? (points[0] + points[1]) * 0.5f : points[0];
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        Began.Add(new CollisionRecord
        {
            A = a,
            B = b,
            BodyA = bodyA.Tag as Rigidbody2D,
            BodyB = bodyB.Tag as Rigidbody2D,
            Point = point.ToNumerics(),
            Normal = normal.ToNumerics(),
            VelocityA = bodyA.GetLinearVelocityFromWorldPoint(ref point).ToNumerics(),
            VelocityB = bodyB.GetLinearVelocityFromWorldPoint(ref point).ToNumerics(),
        });
        return true;
    }

    void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        var key = Key(a, b);
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) touching.Remove(key);
    }

    static long Key(Collider2D x, Collider2D y)
    {
        var (low, high) = x.id < y.id ? (x.id, y.id) : (y.id, x.id);
        return ((long)low << 32) | (uint)high;
    }

    public void Clear()
    {
        touching.Clear();
        Began.Clear();
    }
}
