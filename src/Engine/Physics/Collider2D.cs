using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider's fixtures live on the body of its <see cref="AttachedRigidbody"/>
/// (the <see cref="Rigidbody2D"/> on its own object or the nearest parent); a collider without one gets a
/// static body of its own that follows its transform.
///
/// The shape is built when the collider becomes active and enabled, from the transform's scale at that
/// moment; it is rebuilt at the next physics step after a shape setting, <see cref="IsTrigger"/>, the scale
/// or the parent changes. A collider on a child of its rigidbody's object keeps the placement relative to
/// the body that it had when built.
/// </summary>
public abstract class Collider2D : Component, ITransformWatcher
{
    bool isTrigger;
    bool enabled = true;
    Vector2 offset;
    PhysicsMaterial2D? sharedMaterial;

    [NotCopied] internal PhysicsWorld2D? world;
    [NotCopied] internal Rigidbody2D? host;
    [NotCopied] internal Body? ownBody;
    // A trigger's own body while the collider is off, with its fixtures: switched back on where the collider
    // is when it comes back, if nothing about its shape changed meanwhile (see Park).
    [NotCopied] Body? parkedBody;
    [NotCopied] internal List<Fixture> fixtures = new();
    [NotCopied] Transform? builtParent;
    internal int id;
    internal int worldIndex = -1;
    internal bool shapeDirty;
    internal bool needsHost;
    internal Vector2 builtScale;
    internal float appliedFriction;
    internal float appliedBounciness;
    internal Vector2 pushedPosition;
    internal float pushedRotation;
    // The transform's change count when the collider was last checked against it.
    internal int syncedChanges = -1;
    internal int syncedTurns = -1;

    /// <summary>A trigger reports overlaps (enter and exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Centre of the shape in the object's own (unscaled) coordinates.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = RequireFinite(value, nameof(Offset));
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// Surface properties, possibly shared with other colliders; null means friction 0.4 and bounciness 0.
    /// A new material (or a change to this one) applies from the next physics step.
    /// </summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (sharedMaterial == value) return;
            sharedMaterial = value;
            PhysicsMaterial2D.NoteChange();
        }
    }

    /// <summary>A disabled collider has no fixtures: it touches nothing, and its current overlaps end (exit is raised).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) TryRegister();
            else Unregister();
        }
    }

    /// <summary>The rigidbody on this object or the nearest parent, which the collider moves with; null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody => FindRigidbody();

    internal bool IsRegistered => id != 0;

    internal float EffectiveFriction => sharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
    internal float EffectiveBounciness => sharedMaterial?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;

    /// <summary>
    /// True when turning the collider's own body about its origin changes nothing the library computes with it
    /// (a circle centred there): then a turn alone is not passed on to the body.
    /// </summary>
    internal virtual bool TurnDoesNotMatter => false;

    /// <summary>Adds the collider's convex pieces, in the body's coordinates, to <paramref name="shapes"/>.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<Shape> shapes);

    internal Rigidbody2D? FindRigidbody() => IsDestroyed ? null : GameObject.GetComponentInParent<Rigidbody2D>();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        world = null;
        host = null;
        ownBody = null;
        parkedBody = null;
        fixtures = new List<Fixture>();
        builtParent = null;
        id = 0;
        worldIndex = -1;
        shapeDirty = needsHost = markedForSync = false;
        nextWatcher = null;
        syncedChanges = syncedTurns = -1;
    }

    internal override void OnBecameActive() => TryRegister();
    internal override void OnBecameInactive() => Unregister();

    internal override void OnDestroyedInternal()
    {
        Unregister();
        DropParked();
    }

    void TryRegister()
    {
        if (id != 0 || IsDestroyed) return;
        var go = GameObject;
        if (go.Scene is null || !go.ActiveInHierarchy) return;
        var runtime = GameRuntime.Current;
        if (runtime is null || runtime.AwakeDeferred) return;
        if (!enabled) { PrepareParked(runtime.Physics); return; }
        runtime.Physics.AddCollider(this);
    }

    /// <summary>
    /// A trigger that arrives switched off (a waiting section's load trigger) gets its body now, with the
    /// scene, switched off from the start, so its first switching on mid-run builds nothing. A body that is
    /// off has no broad-phase proxies: the library sees nothing of it until then.
    /// </summary>
    void PrepareParked(PhysicsWorld2D w)
    {
        if (!isTrigger || parkedBody is not null || FindRigidbody() is not null) return;
        var position = Transform.Position2D;
        var rotation = Transform.Rotation;
        var body = CreateOwnBody(w, position, rotation);
        body.Enabled = false; // before its fixtures, so they get no proxies
        fixtures.Clear();
        CreateFixtures(w, body, position, rotation);
        if (fixtures.Count == 0)
        {
            w.World.Remove(body);
            return;
        }
        parkedBody = body;
    }

    void Unregister() => world?.RemoveCollider(this, park: true);

    /// <summary>Creates the fixtures on the attached rigidbody's body, or on a static body of the collider's own.</summary>
    internal void Build()
    {
        var w = world!;
        var rb = FindRigidbody();
        if (rb is not null && !rb.EnsureBody()) rb = null;

        if (parkedBody is not null)
        {
            if (rb is null && CanUnpark()) { Unpark(); return; }
            DropParked();
        }

        Body body;
        Vector2 hostPosition;
        float hostRotation;
        if (rb is not null)
        {
            body = rb.body!;
            hostPosition = rb.Transform.Position2D;
            hostRotation = rb.Transform.Rotation;
        }
        else
        {
            hostPosition = Transform.Position2D;
            hostRotation = Transform.Rotation;
            ownBody = CreateOwnBody(w, hostPosition, hostRotation);
            pushedPosition = hostPosition;
            pushedRotation = hostRotation;
            body = ownBody;
        }
        host = rb;
        CreateFixtures(w, body, hostPosition, hostRotation);
        needsHost = false;
        rb?.OnColliderAttached(this);
    }

    /// <summary>A static body of the collider's own where its transform is.</summary>
    Body CreateOwnBody(PhysicsWorld2D w, Vector2 position, float rotation)
    {
        var body = w.World.CreateBody(position.ToAether(), rotation * AetherConvert.DegToRad, AetherBodyType.Static);
        body.Tag = this;
        return body;
    }

    /// <summary>
    /// Puts the collider's pieces on <paramref name="body"/>, placed relative to the host at the given place, in
    /// the order <see cref="CreateShapes"/> gives them (the order the library meets them in), with the material
    /// in effect; notes the parent and scale they were made for.
    /// </summary>
    void CreateFixtures(PhysicsWorld2D w, Body body, Vector2 hostPosition, float hostRotation)
    {
        builtParent = Transform.Parent;
        var scale = Transform.LossyScale;
        builtScale = new Vector2(scale.X, scale.Y);
        appliedFriction = EffectiveFriction;
        appliedBounciness = EffectiveBounciness;
        var shapes = w.ShapeBuffer;
        shapes.Clear();
        CreateShapes(new ShapeFrame(Transform, hostPosition, hostRotation), shapes);
        for (var i = 0; i < shapes.Count; i++)
        {
            var fixture = body.CreateFixture(shapes[i]);
            fixture.Tag = this;
            fixture.IsSensor = isTrigger;
            fixture.Friction = appliedFriction;
            fixture.Restitution = appliedBounciness;
            fixtures.Add(fixture);
        }
        shapes.Clear();
        shapeDirty = false;
    }

    /// <summary>
    /// Removes the fixtures (and the collider's own body); the collider stays registered. With
    /// <paramref name="park"/>, a trigger's own body is switched off instead and kept for its return: a
    /// section's load trigger goes off and on again at every placement, and building it anew each time was
    /// the climb's garbage. The library makes no contacts for triggers (the filter leaves them out), so a body
    /// switched off and on takes the same broad-phase steps as one removed and made again.
    /// </summary>
    internal void Teardown(bool park = false)
    {
        if (park && ownBody is { World: not null } own && host is null && isTrigger && fixtures.Count > 0)
        {
            own.Enabled = false;
            parkedBody = own;
            ownBody = null;
            return;
        }
        for (var i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            var body = fixture.Body;
            if (body?.World is not null) body.Remove(fixture);
        }
        fixtures.Clear();
        if (ownBody is not null)
        {
            ownBody.World?.Remove(ownBody);
            ownBody = null;
        }
        var rb = host;
        host = null;
        rb?.OnColliderDetached(this);
    }

    bool CanUnpark()
    {
        if (shapeDirty || !isTrigger || parkedBody!.World is null) return false;
        var scale = Transform.LossyScale;
        return Transform.Parent == builtParent && !Differs(scale.X, builtScale.X) && !Differs(scale.Y, builtScale.Y);
    }

    void Unpark()
    {
        var body = parkedBody!;
        parkedBody = null;
        var position = Transform.Position2D;
        var rotation = Transform.Rotation;
        // Placed while still off, so the proxies are made where the collider now is.
        var p = position.ToAether();
        body.SetTransformIgnoreContacts(ref p, rotation * AetherConvert.DegToRad);
        body.Enabled = true;
        ownBody = body;
        pushedPosition = position;
        pushedRotation = rotation;
        host = null;
        appliedFriction = EffectiveFriction;
        appliedBounciness = EffectiveBounciness;
        for (var i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Friction = appliedFriction;
            fixtures[i].Restitution = appliedBounciness;
        }
        shapeDirty = false;
        needsHost = false;
    }

    /// <summary>Gives a kept body back to the library for good.</summary>
    void DropParked()
    {
        var body = parkedBody;
        if (body is null) return;
        parkedBody = null;
        fixtures.Clear();
        body.World?.Remove(body);
    }

    internal void Rebuild()
    {
        Teardown();
        Build();
    }

    /// <summary>The rigidbody's body went away with the fixtures on it; a new home is found at the next step.</summary>
    internal void OnHostLost()
    {
        fixtures.Clear();
        host = null;
        needsHost = true;
        world?.MarkForSync(this);
    }

    /// <summary>True when the collider must be rebuilt before the next step.</summary>
    internal bool NeedsRebuild()
    {
        if (shapeDirty || needsHost) return true;
        var t = Transform;
        if (t.Parent != builtParent) return true;
        var scale = t.LossyScale;
        return Differs(scale.X, builtScale.X) || Differs(scale.Y, builtScale.Y);
    }

    static bool Differs(float a, float b) => MathF.Abs(a - b) > 1e-4f * MathF.Max(1f, MathF.Abs(b));

    /// <summary>Brings friction and bounciness of the fixtures, and of their contacts, up to the material.</summary>
    internal void SyncMaterial()
    {
        var friction = EffectiveFriction;
        var bounciness = EffectiveBounciness;
        if (friction == appliedFriction && bounciness == appliedBounciness) return;
        appliedFriction = friction;
        appliedBounciness = bounciness;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            fixture.Friction = friction;
            fixture.Restitution = bounciness;
            for (var edge = fixture.Body?.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (contact.FixtureA != fixture && contact.FixtureB != fixture) continue;
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    private protected void MarkShapeDirty()
    {
        shapeDirty = true;
        world?.MarkForSync(this);
    }

    /// <summary>
    /// The step's check of colliders only looks at those marked since the last: a move, a scale or a new parent,
    /// and a turn where one matters (the same test as the check's own, see PhysicsWorld2D.SyncColliders).
    /// </summary>
    void ITransformWatcher.OnTransformChanged(bool turnAlone)
    {
        if (world is null) return;
        if (turnAlone && (ownBody is null || isTrigger && TurnDoesNotMatter)) return;
        world.MarkForSync(this);
    }

    // Whether the collider is in its world's list of those to check at the next step.
    internal bool markedForSync;

    [NotCopied] ITransformWatcher? nextWatcher;

    ITransformWatcher? ITransformWatcher.NextWatcher { get => nextWatcher; set => nextWatcher = value; }

    private protected static float RequireFinite(float value, string name)
        => float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number.");

    private protected static Vector2 RequireFinite(Vector2 value, string name)
        => float.IsFinite(value.X) && float.IsFinite(value.Y) ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
}
