using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A physical (non-trigger) contact that began in the last physics step, as seen from one of its two sides.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public required Collider2D Collider { get; init; }

    /// <summary>This side's collider.</summary>
    public required Collider2D OtherCollider { get; init; }

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody { get; init; }

    /// <summary>This side's body, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody { get; init; }

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other side relative to this one at the contact point, just before the impact: a ball
    /// falling at 5 units per second onto still ground sees (0, 5).
    /// </summary>
    public Vector2 RelativeVelocity { get; init; }

    /// <summary>Where the surfaces met, in world units.</summary>
    public Vector2 ContactPoint { get; init; }

    /// <summary>Unit normal of the contact, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; init; }
}
