/*
 * Runs a crowded scene of triggers and solid blocks, then measures the bytes allocated while it
 * keeps moving. It calls the physics step directly, so the work of a whole frame stays out of the
 * count.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The physics step runs every 20 ms for the whole game: once a scene has settled it must not feed the collector.</summary>
public class AllocationTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Fact]
    public void A_settled_scene_steps_without_allocating()
    {
        Bodies.OneStepPerFrame();
        // Twelve columns from x = -6 to 5 and ten rows from y = 0 to 18. Even ones are trigger
        // circles; odd ones are boxes, solid when i divides by 3.
        for (var i = 0; i < 120; i++)
        {
            var point = i % 2 == 0
                ? Bodies.Circle($"point{i}", new Vector2(i % 12 - 6, i / 12 * 2), 0.5f, trigger: true)
                : Bodies.Box($"block{i}", new Vector2(i % 12 - 6, i / 12 * 2), new Vector2(0.8f, 0.8f), trigger: i % 3 != 0, rotation: i);
            point.AddComponent<Counter>();
        }
        var wallObject = Bodies.Box("wall", new Vector2(0, -2), new Vector2(14, 1), trigger: true);
        var wall = wallObject.AddComponent<Rigidbody2D>();
        wall.BodyType = BodyType.Kinematic;
        var counter = wallObject.AddComponent<Counter>();
        var player = Bodies.Ball("player", new Vector2(0, 5), 0.3f, trigger: true);
        player.GameObject.AddComponent<PolygonCollider2D>().IsTrigger = true;

        var physics = host.Runtime.Physics;
        void Step(int frame)
        {
            // The wall sweeps up and down through every row; the player circles; the points turn.
            var phase = frame * MathF.Tau / 240f;
            // Runs from y = -2 to 20 and back in 240 frames, passing every row.
            wall.MovePosition(new Vector2(0, 9 - 11 * MathF.Cos(phase)));
            player.Transform.Position = new Vector3(4 * MathF.Cos(phase * 3), 10 + 8 * MathF.Sin(phase), 0);
            for (var i = 0; i < physics.Colliders.Count; i += 7) physics.Colliders[i].Transform.Rotate(3);
            physics.Step(Bodies.Dt);
        }
        // Two full sweeps let buffers grow to their working size; the measured 240 frames then
        // repeat the same sweep.
        for (var frame = 0; frame < 480; frame++) Step(frame);

        // Counts this thread alone, so tests running on other threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 480; frame < 720; frame++) Step(frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: a scene without contacts would allocate nothing either.
        Assert.True(counter.Enters > 50 && counter.Exits > 50, "the scene should be busy with triggers");
        Assert.Equal(0, allocated);
    }
}
