namespace Engine.Physics;

/// <summary>A physical (non-trigger) contact, as reported to collision hooks.</summary>
public sealed class Collision2D
{
    public Collider2D? Collider { get; init; }
    public Collider2D? OtherCollider { get; init; }
}
