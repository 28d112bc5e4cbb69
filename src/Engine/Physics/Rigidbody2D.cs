using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the control of the 2D physics world. The colliders on the object and on its
/// children (unless a child has a rigidbody of its own) move with it.
///
/// Every setting may be given before the body exists (on a template, or before the object is active) and
/// is applied when it is created. Each physics step the body is placed where the transform is if game code
/// moved the transform since the last step; after the step a dynamic or kinematic body writes its position
/// (z kept) and rotation back into the transform. Bodies never fall asleep.
/// </summary>
public sealed class Rigidbody2D : Component
{
    BodyType bodyType = BodyType.Dynamic;
    float mass = 1f;
    float gravityScale = 1f;
    Vector2 velocity;
    float angularVelocity;
    float angularDrag = 0.05f;
    float linearDrag;
    bool freezeRotation;
    bool simulated = true;

    [NotCopied] internal Body? body;
    [NotCopied] internal PhysicsWorld2D? world;
    [NotCopied] internal List<Collider2D> colliders = new();
    internal int worldIndex = -1;

    // The transform as this layer last left it; anything else means game code moved it.
    internal Vector2 observedPosition;
    internal float observedRotation;

    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal bool hasRotationTarget;
    internal float rotationTarget;
    internal bool moving;
    internal Vector2 velocityBeforeMove;
    internal float angularVelocityBeforeMove;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body is null) return;
            body.BodyType = ToAether(value);
            ApplyMass();
        }
    }

    /// <summary>Mass in engine units; an impulse J changes the velocity by J / Mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite value above 0.");
            ApplyMass();
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats, negative falls upwards.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The gravity scale must be finite.");
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => body is null ? velocity : body.LinearVelocity.ToNumerics();
        set
        {
            velocity = RequireFinite(value);
            if (body is not null) body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity * AetherConvert.RadToDeg;
        set
        {
            angularVelocity = float.IsFinite(value) ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "The angular velocity must be finite.");
            if (body is not null) body.AngularVelocity = value * AetherConvert.DegToRad;
        }
    }

    /// <summary>Damping of the velocity, per second (0: none).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = RequireDrag(value);
            if (body is not null) body.LinearDamping = value;
        }
    }

    /// <summary>Damping of the angular velocity, per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = RequireDrag(value);
            if (body is not null) body.AngularDamping = value;
        }
    }

    /// <summary>When set, contacts and forces never turn the body (code may still set its rotation).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            if (body is null) return;
            body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>When clear, the body neither moves nor touches anything; its overlaps end.</summary>
    public bool IsSimulated
    {
        get => simulated;
        set
        {
            simulated = value;
            if (body is not null) body.Enabled = value;
        }
    }

    /// <summary>World position of the body. Setting it moves body and transform at once (a teleport).</summary>
    public Vector2 Position
    {
        get => body is null ? Transform.Position2D : body.Position.ToNumerics();
        set
        {
            RequireFinite(value);
            var t = Transform;
            t.Position = new Vector3(value, t.Position.Z);
            if (body is null) return;
            body.SetTransform(value.ToAether(), body.Rotation);
            observedPosition = t.Position2D;
        }
    }

    /// <summary>World rotation in degrees. Setting it turns body and transform at once.</summary>
    public float Rotation
    {
        get => body is null ? Transform.Rotation : body.Rotation * AetherConvert.RadToDeg;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The rotation must be finite.");
            var t = Transform;
            t.Rotation = value;
            if (body is null) return;
            body.SetTransform(body.Position, value * AetherConvert.DegToRad);
            observedRotation = t.Rotation;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step, sweeping through what lies
    /// between so that contacts and triggers see the motion. Meant for kinematic bodies; a static body is
    /// placed there at once.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        RequireFinite(position);
        if (body is null || bodyType == BodyType.Static) { Position = position; return; }
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> over the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "The rotation must be finite.");
        if (body is null || bodyType == BodyType.Static) { Rotation = degrees; return; }
        rotationTarget = degrees;
        hasRotationTarget = true;
    }

    /// <summary>
    /// Pushes a dynamic body through its centre of mass. A force acts during the next physics step; an
    /// impulse changes the velocity at once. Before the body exists an impulse changes the stored velocity
    /// and a force is dropped.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        RequireFinite(force);
        if (bodyType != BodyType.Dynamic) return;
        if (body is null)
        {
            if (mode == ForceMode2D.Impulse) velocity += force / mass;
            return;
        }
        var f = force.ToAether();
        var center = body.WorldCenter;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f, ref center);
        else body.ApplyForce(ref f, ref center);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        if (body is not null)
        {
            // A copy of a live object starts with the motion the original has now.
            velocity = body.LinearVelocity.ToNumerics();
            angularVelocity = body.AngularVelocity * AetherConvert.RadToDeg;
        }
        body = null;
        world = null;
        colliders = new List<Collider2D>();
        worldIndex = -1;
        hasMoveTarget = hasRotationTarget = moving = false;
    }

    internal override void OnBecameActive() => EnsureBody();
    internal override void OnBecameInactive() => RemoveBody();
    internal override void OnDestroyedInternal() => RemoveBody();

    /// <summary>Creates the body if the object is live in a running scene; true when there is one.</summary>
    internal bool EnsureBody()
    {
        if (body is not null) return true;
        if (IsDestroyed) return false;
        var go = GameObject;
        if (go.Scene is null || !go.ActiveInHierarchy) return false;
        var runtime = GameRuntime.Current;
        if (runtime is null || runtime.AwakeDeferred) return false;
        runtime.Physics.AddRigidbody(this);
        return true;
    }

    internal Body CreateBody(World aetherWorld)
    {
        var t = Transform;
        observedPosition = t.Position2D;
        observedRotation = t.Rotation;
        var b = aetherWorld.CreateBody(observedPosition.ToAether(), observedRotation * AetherConvert.DegToRad, ToAether(bodyType));
        b.Tag = this;
        b.SleepingAllowed = false;
        b.FixedRotation = freezeRotation;
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDrag;
        b.LinearVelocity = velocity.ToAether();
        b.AngularVelocity = angularVelocity * AetherConvert.DegToRad;
        b.Enabled = simulated;
        body = b;
        ApplyMass();
        return b;
    }

    void RemoveBody()
    {
        if (body is null) return;
        velocity = body.LinearVelocity.ToNumerics();
        angularVelocity = body.AngularVelocity * AetherConvert.RadToDeg;
        world?.RemoveRigidbody(this);
    }

    internal void OnColliderAttached(Collider2D collider)
    {
        colliders.Add(collider);
        ApplyMass();
    }

    internal void OnColliderDetached(Collider2D collider)
    {
        colliders.Remove(collider);
        ApplyMass();
    }

    /// <summary>
    /// Gives the body exactly <see cref="Mass"/>, with a rotational inertia that follows the shapes: solid
    /// colliders count, triggers only when there is no solid one.
    /// </summary>
    internal void ApplyMass()
    {
        if (body is null || body.BodyType != AetherBodyType.Dynamic || body.World is null) return;
        var anySolid = false;
        for (var i = 0; i < colliders.Count && !anySolid; i++)
            anySolid = !colliders[i].IsTrigger && colliders[i].fixtures.Count > 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var density = c.IsTrigger && anySolid ? 0f : 1f;
            for (var j = 0; j < c.fixtures.Count; j++)
                if (c.fixtures[j].Shape.Density != density) c.fixtures[j].Shape.Density = density;
        }
        body.ResetMassData();
        var shapeMass = body.Mass;
        var shapeInertia = body.Inertia;
        body.Mass = mass;
        if (!freezeRotation && shapeMass > 0 && shapeInertia > 0) body.Inertia = shapeInertia * mass / shapeMass;
    }

    internal static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    static float RequireDrag(float value) => value >= 0 && float.IsFinite(value) ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be a finite value of 0 or more.");

    static Vector2 RequireFinite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "The vector must be finite.");
}
