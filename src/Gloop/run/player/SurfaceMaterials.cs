using Engine.Physics;

/// <summary>
/// The character's surface materials, shared by every character template and every bounce block: a bounce
/// block hands the character <see cref="DoubleBounce"/> near it and gives <see cref="Gloop"/> back after.
/// </summary>
internal static class SurfaceMaterials
{
    /// <summary>The character's own surface: a blob of ink that hardly bounces.</summary>
    public static readonly PhysicsMaterial2D Gloop = new("Gloop") { Friction = PhysicsMaterial2D.DefaultFriction, Bounciness = PhysicsMaterial2D.DefaultBounciness };

    /// <summary>Near a bounce block: nearly all of the speed comes back, and it slides off rather than grips.</summary>
    public static readonly PhysicsMaterial2D DoubleBounce = new("DoubleBounce") { Friction = 0.05f, Bounciness = 0.95f };
}
