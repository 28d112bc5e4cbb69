namespace Engine.Physics;

/// <summary>
/// Surface properties shared by any number of colliders. Changing a value, or giving a collider another
/// material, takes effect from the next physics step, on contacts already touching as well.
/// Two touching surfaces combine as the larger bounciness and the geometric mean of the frictions.
/// </summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>What a collider without a material uses.</summary>
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    float friction = DefaultFriction;
    float bounciness = DefaultBounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name) { Name = name ?? ""; }

    public string Name { get; set; } = "";

    /// <summary>Coefficient of friction, 0 (ice) and up.</summary>
    public float Friction
    {
        get => friction;
        set => friction = value >= 0 && float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite value of 0 or more.");
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at the speed it came.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = value >= 0 && float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be a finite value of 0 or more.");
    }

    public override string ToString() => $"PhysicsMaterial2D({Name})";
}
