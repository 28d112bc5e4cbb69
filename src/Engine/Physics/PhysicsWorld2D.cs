using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The 2D physics world of the running game, on Aether.Physics2D. One step, in order:
/// <list type="number">
/// <item>Colliders whose rigidbody came or went, whose shape settings, scale or parent changed, are rebuilt;
///   material changes reach fixtures and their contacts.</item>
/// <item>Bodies are placed where game code put their transforms since the last step; pending
///   <see cref="Rigidbody2D.MovePosition"/> moves become a velocity for this step; gravity × gravity scale
///   is applied to dynamic bodies.</item>
/// <item>The library steps the world.</item>
/// <item>Dynamic and kinematic bodies write position and rotation back into their transforms.</item>
/// <item>Trigger overlaps are worked out for every moving body (dynamic or kinematic) against everything.</item>
/// <item>Trigger-exit, trigger-enter and collision-enter hooks are delivered, in that order: a pair that
///   ended and one that began in the same step read as "left, then arrived", also when a collider was
///   disabled and enabled again between two steps.</item>
/// </list>
/// Hooks run after the library's step, never inside it, so they may destroy objects, disable colliders
/// and move bodies freely. The library only makes contacts where one side is dynamic, so triggers are not
/// left to it: overlaps are tracked here, which also covers kinematic bodies passing static or kinematic
/// triggers.
/// </summary>
public sealed class PhysicsWorld2D : IDisposable
{
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly TriggerTracker triggers;
    readonly CollisionRecorder collisions;
    Vector2 gravity = new(0, -9.81f);
    int nextColliderId;
    bool attachmentsDirty;
    // The colliders whose transform, shape or host changed since the last step: all the others would pass the
    // step's check unchanged, and looking at each of several hundred colliders every step was a sixth of a
    // headless frame. Two lists, so marks made while one is worked through wait for the next step.
    List<Collider2D> marked = new(), marking = new();
    int materialChangesSeen = PhysicsMaterial2D.Changes;

    internal PhysicsWorld2D(GameRuntime runtime)
    {
        _ = runtime;
        // Gravity is applied per body (it has a scale), so the library's own stays off.
        World = new World(AVector2.Zero);
        triggers = new TriggerTracker(World);
        collisions = new CollisionRecorder(World);
    }

    internal World World { get; }
    internal List<Shape> ShapeBuffer { get; } = new();
    internal IReadOnlyList<Rigidbody2D> Bodies => bodies;
    internal IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>Acceleration of gravity in world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set => gravity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
    }

    internal void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        SyncColliders();
        PushBodies(dt);
        World.Step(dt);
        PullBodies();
        triggers.Update(bodies);
        DeliverEvents();
    }

    void SyncColliders()
    {
        if (attachmentsDirty)
        {
            attachmentsDirty = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.needsHost || c.FindRigidbody() != c.host) c.Rebuild();
            }
        }
        var materialChanges = PhysicsMaterial2D.Changes;
        if (materialChanges != materialChangesSeen)
        {
            materialChangesSeen = materialChanges;
            for (var i = 0; i < colliders.Count; i++) colliders[i].SyncMaterial();
        }
        // In the order of the colliders, as a pass over all of them would take them: the order bodies are placed
        // in is the order the library makes their pairs in.
        (marked, marking) = (marking, marked);
        SortByWorldIndex(marking);
        Body? moved = null;
        for (var i = 0; i < marking.Count; i++)
        {
            var c = marking[i];
            c.markedForSync = false;
            if (c.world != this) continue;
            var t = c.Transform;
            // Most colliders stand still: a transform that has not changed since the last check needs no more, nor
            // one that only turned about itself where that changes nothing: on a rigidbody (which keeps the
            // placement it was built with) or a trigger circle about its own body's origin. A solid one's turn
            // still goes the whole way: a placed solid body makes the library look for new pairs at once.
            if (t.Changes == c.syncedChanges && !c.shapeDirty && !c.needsHost
                && (t.Turns == c.syncedTurns || c.ownBody is null || (c.IsTrigger && c.TurnDoesNotMatter)))
                continue;
            if (c.NeedsRebuild()) c.Rebuild();
            var own = c.ownBody;
            var position = t.Position2D;
            var rotation = t.Rotation;
            c.syncedChanges = t.Changes;
            c.syncedTurns = t.Turns;
            if (own is null) continue;
            if (position == c.pushedPosition && rotation == c.pushedRotation) continue;
            if (!c.IsTrigger) moved = own;
            if (position == c.pushedPosition && c.TurnDoesNotMatter) continue;
            c.pushedPosition = position;
            c.pushedRotation = rotation;
            var p = position.ToAether();
            own.SetTransformIgnoreContacts(ref p, rotation * AetherConvert.DegToRad);
        }
        marking.Clear();
        // Placing a body leaves new pairs for the end of the library's step; finding them once now lets
        // a moved wall stop a dynamic body in this very step.
        if (moved is not null) moved.SetTransform(moved.Position, moved.Rotation);
    }

    internal void MarkForSync(Collider2D c)
    {
        if (c.markedForSync) return;
        c.markedForSync = true;
        marked.Add(c);
    }

    static void SortByWorldIndex(List<Collider2D> list)
    {
        // A handful a step, mostly in order already.
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            for (; j >= 0 && list[j].worldIndex > c.worldIndex; j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
    }

    void PushBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            var t = rb.Transform;
            var position = t.Position2D;
            var rotation = t.Rotation;
            if (position != rb.observedPosition || rotation != rb.observedRotation)
            {
                rb.observedPosition = position;
                rb.observedRotation = rotation;
                body.SetTransform(position.ToAether(), rotation * AetherConvert.DegToRad);
            }
            if (rb.hasMoveTarget || rb.hasRotationTarget) BeginMove(rb, body, dt);
            if (body.BodyType == AetherBodyType.Dynamic && body.Enabled && rb.GravityScale != 0)
            {
                var force = (gravity * (rb.GravityScale * body.Mass)).ToAether();
                var center = body.WorldCenter;
                body.ApplyForce(ref force, ref center);
            }
        }
    }

    static void BeginMove(Rigidbody2D rb, Body body, float dt)
    {
        rb.moving = true;
        rb.velocityBeforeMove = body.LinearVelocity.ToNumerics();
        rb.angularVelocityBeforeMove = body.AngularVelocity;
        if (rb.hasMoveTarget) body.LinearVelocity = ((rb.moveTarget - body.Position.ToNumerics()) / dt).ToAether();
        if (rb.hasRotationTarget) body.AngularVelocity = (rb.rotationTarget * AetherConvert.DegToRad - body.Rotation) / dt;
    }

    static void EndMove(Rigidbody2D rb, Body body)
    {
        // The solver may clamp a long move; the body ends exactly where it was sent.
        var position = rb.hasMoveTarget ? rb.moveTarget.ToAether() : body.Position;
        var rotation = rb.hasRotationTarget ? rb.rotationTarget * AetherConvert.DegToRad : body.Rotation;
        body.SetTransformIgnoreContacts(ref position, rotation);
        body.LinearVelocity = rb.velocityBeforeMove.ToAether();
        body.AngularVelocity = rb.angularVelocityBeforeMove;
        rb.moving = rb.hasMoveTarget = rb.hasRotationTarget = false;
    }

    void PullBodies()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            if (rb.moving) EndMove(rb, body);
            if (body.BodyType == AetherBodyType.Static || !body.Enabled) continue;
            var t = rb.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            t.Rotation = body.Rotation * AetherConvert.RadToDeg;
            rb.observedPosition = t.Position2D;
            rb.observedRotation = t.Rotation;
        }
    }

    void DeliverEvents()
    {
        // Hooks may load a scene, which clears these lists: indexes are checked against the live counts.
        var exited = triggers.Exited;
        for (var i = 0; i < exited.Count; i++)
        {
            var (a, b) = exited[i];
            ContactDispatch.Trigger(a, b, enter: false);
            ContactDispatch.Trigger(b, a, enter: false);
        }
        var entered = triggers.Entered;
        for (var i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            ContactDispatch.Trigger(a, b, enter: true);
            ContactDispatch.Trigger(b, a, enter: true);
        }
        var began = collisions.Began;
        for (var i = 0; i < began.Count; i++) ContactDispatch.Collision(began[i]);
        exited.Clear();
        entered.Clear();
        began.Clear();
    }

    internal void AddRigidbody(Rigidbody2D rb)
    {
        rb.world = this;
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
        rb.CreateBody(World);
        // Colliders already placed on static bodies (or on a rigidbody higher up) move to this one.
        attachmentsDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null || rb.world != this) return;
        for (var i = rb.colliders.Count - 1; i >= 0; i--) rb.colliders[i].OnHostLost();
        rb.colliders.Clear();
        if (body.World is not null) World.Remove(body);
        RemoveAt(bodies, rb.worldIndex, static (x, index) => x.worldIndex = index);
        rb.worldIndex = -1;
        rb.body = null;
        rb.world = null;
        rb.moving = rb.hasMoveTarget = rb.hasRotationTarget = false;
        attachmentsDirty = true;
    }

    internal void AddCollider(Collider2D c)
    {
        c.world = this;
        c.id = ++nextColliderId;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        // Room for every collider to be marked at once (a section placed), made as the world grows, not mid-climb.
        if (marked.Capacity < colliders.Count) marked.Capacity = Math.Max(colliders.Count, 2 * marked.Capacity);
        if (marking.Capacity < colliders.Count) marking.Capacity = Math.Max(colliders.Count, 2 * marking.Capacity);
        c.Build();
        c.Transform.AddWatcher(c);
        MarkForSync(c);
    }

    internal void RemoveCollider(Collider2D c, bool park = false)
    {
        if (c.world != this || c.id == 0) return;
        c.Transform.RemoveWatcher(c);
        c.Teardown(park);
        RemoveAt(colliders, c.worldIndex, static (x, index) => x.worldIndex = index);
        c.worldIndex = -1;
        c.id = 0;
        c.needsHost = false;
        c.world = null;
    }

    /// <summary>Swap-removes the item at <paramref name="index"/>, telling the moved item its new index.</summary>
    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>The old scene's objects are gone: their contacts end without hooks.</summary>
    internal void OnSceneUnloaded()
    {
        triggers.DropDestroyed();
        collisions.Began.Clear();
    }

    public void Dispose()
    {
        for (var i = colliders.Count - 1; i >= 0; i--) RemoveCollider(colliders[i]);
        for (var i = bodies.Count - 1; i >= 0; i--) RemoveRigidbody(bodies[i]);
        World.Clear();
        triggers.Clear();
        collisions.Clear();
    }
}
