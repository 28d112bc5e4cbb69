namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force over the next physics step (velocity changes by force / mass × step).</summary>
    Force,

    /// <summary>An instantaneous change of momentum (velocity changes by impulse / mass at once).</summary>
    Impulse,
}
