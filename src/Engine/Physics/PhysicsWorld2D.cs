using System.Numerics;

namespace Engine.Physics;

/// <summary>The 2D physics world of the running game.</summary>
public sealed class PhysicsWorld2D : IDisposable
{
    readonly GameRuntime runtime;

    internal PhysicsWorld2D(GameRuntime runtime) { this.runtime = runtime; }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal void Step(float dt) { _ = runtime; _ = dt; }

    internal void OnSceneUnloaded() { }

    public void Dispose() { }
}
