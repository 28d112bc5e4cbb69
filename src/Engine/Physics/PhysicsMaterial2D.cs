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
    static int changes;

    /// <summary>Counts the changes of any material's values and of any collider's material: while it stands, no fixture needs its surface brought up to date.</summary>
    internal static int Changes => Volatile.Read(ref changes);

    internal static void NoteChange() => Interlocked.Increment(ref changes);

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name) { Name = name ?? ""; }

    public string Name { get; set; } = "";

    /// <summary>Coefficient of friction, 0 (ice) and up.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value >= 0 && float.IsFinite(value) ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite value of 0 or more.");
            NoteChange();
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at the speed it came.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value >= 0 && float.IsFinite(value) ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be a finite value of 0 or more.");
            NoteChange();
        }
    }

    public override string ToString() => $"PhysicsMaterial2D({Name})";
}
