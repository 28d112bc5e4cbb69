using System.Numerics;

namespace Engine.Physics;

/// <summary>The running game's 2D physics settings (<see cref="GameRuntime.Physics"/>).</summary>
public static class Physics2D
{
    /// <summary>Acceleration of gravity in world units per second squared; (0, -9.81) by default.</summary>
    public static Vector2 Gravity
    {
        get => GameRuntime.Require().Physics.Gravity;
        set => GameRuntime.Require().Physics.Gravity = value;
    }
}
