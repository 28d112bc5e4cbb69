/*
 * Checks when trigger enter and exit hooks fire, and for whom, as overlaps begin and end through
 * motion, edits, destruction and hooks that interfere. The tests place a trigger (usually "gate")
 * and a body (usually "ball"), attach probes that share one journal, step the host and compare the
 * lines written, such as "ball.enter:gate". Changes made between steps show up in the journal at
 * the next step, so a test must step after a change before it looks. Where two sides report the
 * same event, their order is left open and the lines are sorted or filtered by name.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    public TriggerTests() => Bodies.OneStepPerFrame();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Enter_and_exit_arrive_once_each_in_the_physics_phase_of_the_frame_they_happen()
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        var ball = Bodies.Ball("ball", new Vector2(5, 0), 0.25f);
        // Step logging is on for the ball alone, so its FixedUpdate and Update lines frame the
        // contact lines without doubles from the gate.
        Bodies.Probe(ball.GameObject, journal, logSteps: true);
        Bodies.Probe(gate, journal);
        host.StepFrames(3);
        // Contact lines contain a colon and step lines do not, so this filter means that no
        // contact has been reported.
        Assert.DoesNotContain(journal, j => j.Contains(':'));

        // Game code places the body inside the trigger between frames, as attaching to a jump point does.
        ball.Transform.Position = new Vector3(0.2f, 0, 0);
        journal.Clear();
        host.Step();
        Assert.Equal("ball.FixedUpdate", journal[0]);
        // Both enter lines must lie between FixedUpdate and Update, which pins them to the physics
        // phase of this very frame. The total of 4 then rules out repeats.
        Assert.Equal(new[] { "ball.enter:gate", "gate.enter:ball" }, journal.Skip(1).Take(2).Order());
        Assert.Equal("ball.Update", journal[3]);
        Assert.Equal(4, journal.Count);

        journal.Clear();
        host.StepFrames(5);
        // The ball is still inside the gate; staying there must not raise further events.
        Assert.DoesNotContain(journal, j => j.Contains(':'));

        ball.Transform.Position = new Vector3(3, 0, 0);
        journal.Clear();
        host.Step();
        Assert.Equal("ball.FixedUpdate", journal[0]);
        Assert.Equal(new[] { "ball.exit:gate", "gate.exit:ball" }, journal.Skip(1).Take(2).Order());
        Assert.Equal("ball.Update", journal[3]);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void A_dynamic_body_flying_through_a_static_trigger_enters_and_leaves_once()
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        var ball = Bodies.Ball("ball", new Vector2(-3, 0), 0.25f);
        ball.Velocity = new Vector2(6, 0);
        Bodies.Probe(ball.GameObject, journal);
        Bodies.Probe(gate, journal);
        host.StepFrames(60);
        // At speed 6 the ball goes from -3 to 3 in 60 steps and overlaps while its centre is
        // within 0.5 + 0.25 = 0.75 of the gate. Enter and exit come from different steps, so only
        // the order within each pair is evened out.
        Assert.Equal(new[] { "ball.enter:gate", "gate.enter:ball", "ball.exit:gate", "gate.exit:ball" }, SortedPerEvent(journal));
    }

    /// <summary>
    /// The ways to move the wall: a move request per frame, a velocity set once, or writing the
    /// transform directly.
    /// </summary>
    public enum Drive { MovePosition, Velocity, TransformByCode }

    /// <summary>
    /// Crosses the drives with the body the points have, 3 * 3 = 9 cases; null stands for a bare
    /// collider with no rigidbody.
    /// </summary>
    public static TheoryData<Drive, BodyType?> Drives()
    {
        var data = new TheoryData<Drive, BodyType?>();
        foreach (var drive in Enum.GetValues<Drive>())
            foreach (var other in new BodyType?[] { null, BodyType.Kinematic, BodyType.Static })
                data.Add(drive, other);
        return data;
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_kinematic_trigger_passing_triggers_raises_enter_then_exit_on_both_sides(Drive drive, BodyType? pointBody)
    {
        var wall = Bodies.Box("wall", new Vector2(0, -3), new Vector2(6, 1), trigger: true);
        var wallBody = wall.AddComponent<Rigidbody2D>();
        wallBody.BodyType = BodyType.Kinematic;
        Bodies.Probe(wall, journal);
        // Both points lie within the wall's half-width of 3, so the wall sweeps over them at the
        // same time. They overlap while the wall's centre is within 0.5 + 0.3 = 0.8 of y = 0.
        var points = new[] { Bodies.Circle("left", new Vector2(-1.5f, 0), 0.3f, trigger: true), Bodies.Circle("right", new Vector2(1.5f, 0), 0.3f, trigger: true) };
        foreach (var p in points)
        {
            if (pointBody is { } type) p.AddComponent<Rigidbody2D>().BodyType = type;
            Bodies.Probe(p, journal);
        }
        const float speed = 5;
        if (drive == Drive.Velocity) wallBody.Velocity = new Vector2(0, speed);

        for (var frame = 1; frame <= 90; frame++)
        {
            // The target is worked out from the frame number and not added up, so all drives
            // follow the same path: about -0.75 at frame 27, where the overlap has begun, and 4.5
            // at frame 90.
            var y = -3 + speed * Bodies.Dt * frame;
            if (drive == Drive.MovePosition) wallBody.MovePosition(new Vector2(0, y));
            if (drive == Drive.TransformByCode) wall.Transform.Position = new Vector3(0, y, 0);
            host.Step();
        }

        // Makes sure the wall really passed the points, so that a missing event cannot be blamed
        // on a wall that did not move.
        Assert.True(wall.Transform.Position.Y > 3);
        foreach (var name in new[] { "left", "right" })
        {
            // The points' events mix in the journal, so they are picked out by name: the prefix
            // gives what a point heard, the suffix below gives what the wall heard about it.
            // Within each selection the order is checked, enter before exit.
            Assert.Equal(new[] { $"{name}.enter:wall", $"{name}.exit:wall" }, journal.Where(j => j.StartsWith(name + ".", StringComparison.Ordinal)));
            Assert.Equal(new[] { $"wall.enter:{name}", $"wall.exit:{name}" }, journal.Where(j => j.EndsWith(":" + name, StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_solid_kinematic_body_also_trips_static_triggers()
    {
        // The wall travels from y = -2 to 2 and the radii add up to 1, so it starts and ends clear
        // of the gate. It is solid: one trigger in the pair is enough.
        var wall = Bodies.Ball("wall", new Vector2(0, -2), 0.5f, type: BodyType.Kinematic);
        wall.Velocity = new Vector2(0, 4);
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        Bodies.Probe(gate, journal);
        host.StepFrames(60);
        Assert.Equal(new[] { "gate.enter:wall", "gate.exit:wall" }, journal);
    }

    [Fact]
    public void Two_solid_colliders_raise_no_trigger_events()
    {
        var wall = Bodies.Ball("wall", new Vector2(0, -2), 0.5f, type: BodyType.Kinematic);
        wall.Velocity = new Vector2(0, 4);
        Bodies.Probe(Bodies.Circle("post", Vector2.Zero, 0.5f), journal);
        host.StepFrames(60);
        // Same path as in the test above, but with a solid post. The probe would also log a
        // collision, so an empty journal shows that a kinematic body meeting a static collider
        // raises neither kind of hook.
        Assert.Empty(journal);
    }

    /// <summary>
    /// Ways for one side of an overlap to go away. Destroy and DestroyImmediate are separate cases
    /// because the first takes effect later, and the last case leaves the object active and only
    /// takes its body out of the simulation.
    /// </summary>
    public enum Ending
    {
        DisableTriggerCollider, DisableBodyCollider, DestroyTriggerObject, DestroyBodyObject, DestroyTriggerObjectNow,
        DeactivateTriggerObject, DeactivateBodyObject, DeactivateBodyParent, DestroyTriggerCollider, StopSimulatingBody,
    }

    [Theory]
    [InlineData(Ending.DisableTriggerCollider, "ball")]
    [InlineData(Ending.DisableBodyCollider, "gate")]
    [InlineData(Ending.DestroyTriggerObject, "ball")]
    [InlineData(Ending.DestroyTriggerObjectNow, "ball")]
    [InlineData(Ending.DestroyBodyObject, "gate")]
    [InlineData(Ending.DeactivateTriggerObject, "ball")]
    [InlineData(Ending.DeactivateBodyObject, "gate")]
    [InlineData(Ending.DeactivateBodyParent, "gate")]
    [InlineData(Ending.DestroyTriggerCollider, "ball")]
    [InlineData(Ending.StopSimulatingBody, "gate")]
    public void An_overlap_ends_with_an_exit_when_either_side_goes_away(Ending ending, string survivor)
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        var parent = new GameObject("parent");
        var ball = Bodies.Ball("ball", new Vector2(0.1f, 0), 0.25f);
        // The parent exists so that the ball can be deactivated through its ancestor; it sits at
        // the origin and does not shift the ball.
        ball.Transform.SetParent(parent.Transform);
        Bodies.Probe(ball.GameObject, journal);
        Bodies.Probe(gate, journal);
        host.Step();
        // Both enters must be in before the ending is applied, otherwise an exit would have
        // nothing to end.
        Assert.Equal(2, journal.Count);
        journal.Clear();

        switch (ending)
        {
            case Ending.DisableTriggerCollider: gate.GetComponent<Collider2D>()!.Enabled = false; break;
            case Ending.DisableBodyCollider: ball.GetComponent<Collider2D>()!.Enabled = false; break;
            case Ending.DestroyTriggerObject: EngineObject.Destroy(gate); break;
            case Ending.DestroyTriggerObjectNow: EngineObject.DestroyImmediate(gate); break;
            case Ending.DestroyBodyObject: EngineObject.Destroy(ball.GameObject); break;
            case Ending.DeactivateTriggerObject: gate.SetActive(false); break;
            case Ending.DeactivateBodyObject: ball.GameObject.SetActive(false); break;
            case Ending.DeactivateBodyParent: parent.SetActive(false); break;
            case Ending.DestroyTriggerCollider: EngineObject.Destroy(gate.GetComponent<Collider2D>()); break;
            case Ending.StopSimulatingBody: ball.IsSimulated = false; break;
        }
        // Several steps leave time for a delayed destruction and would also reveal an exit that is
        // raised twice.
        host.StepFrames(5);

        var other = survivor == "ball" ? "gate" : "ball";
        Assert.Equal(new[] { $"{survivor}.exit:{other}" }, journal.Where(j => j.StartsWith(survivor + ".", StringComparison.Ordinal)));
        Assert.DoesNotContain(journal, j => j.Contains(".enter:"));
    }

    [Fact]
    public void Enabling_a_collider_again_inside_a_trigger_raises_a_new_enter()
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        // Only the ball has a probe, so the journal's order is fixed and can be compared without
        // sorting.
        Bodies.Probe(Bodies.Ball("ball", new Vector2(0.1f, 0), 0.25f).GameObject, journal);
        host.Step();
        var collider = gate.GetComponent<Collider2D>()!;

        collider.Enabled = false;
        host.Step();
        collider.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "ball.enter:gate", "ball.exit:gate", "ball.enter:gate" }, journal);

        // Off and on again between two steps: the old overlap ends before the new one begins.
        journal.Clear();
        collider.Enabled = false;
        collider.Enabled = true;
        host.Step();
        // The collider ends up enabled in the same place, yet the single step must report both the
        // end and the new beginning, so switching off cannot be judged from the final state alone.
        Assert.Equal(new[] { "ball.exit:gate", "ball.enter:gate" }, journal);
    }

    [Fact]
    public void Hooks_on_the_rigidbody_object_hear_the_triggers_of_child_colliders()
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        // The player has a rigidbody but no collider, so whatever its probe hears must come from
        // the child sensor.
        var player = new GameObject("player");
        var rb = player.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        Bodies.Probe(player, journal);
        var sensor = Bodies.Circle("sensor", new Vector2(4, 0), 0.25f, trigger: true);
        sensor.Transform.SetParent(player.Transform);
        Bodies.Probe(sensor, journal);
        Assert.Same(rb, sensor.GetComponent<Collider2D>()!.AttachedRigidbody);

        // The sensor keeps its world position of 4 when parented, so moving the player to -4
        // brings it to 0, right over the gate. The hit is reported once on the rigidbody's object
        // and once on the collider's own.
        player.Transform.Position = new Vector3(-4, 0, 0);
        host.Step();
        Assert.Equal(new[] { "player.enter:gate", "sensor.enter:gate" }, journal.Order());
        Assert.Equal(new Vector2(0, 0), sensor.Transform.Position2D);
        _ = gate;
    }

    [Theory]
    [InlineData("circle", 0.45f, 0f, true)]
    [InlineData("circle", 0.6f, 0f, false)]
    [InlineData("rotated box", 0.6f, 0.6f, true)]
    [InlineData("rotated box", 0.6f, -0.6f, false)]
    [InlineData("scaled box", 1.9f, 0f, true)]
    [InlineData("scaled box", 0f, 0.6f, false)]
    [InlineData("L polygon", 0.5f, 1.5f, true)]
    [InlineData("L polygon", 1.5f, 1.5f, false)]
    [InlineData("12-gon", 0.9f, 0f, true)]
    [InlineData("12-gon", -0.2f, -0.85f, true)]
    [InlineData("12-gon", 1.05f, 0f, false)]
    [InlineData("offset circle", 2.3f, 0f, true)]
    [InlineData("offset circle", 0f, 0f, false)]
    public void Trigger_shapes_follow_their_outline_rotation_scale_and_offset(string shape, float x, float y, bool inside)
    {
        var gate = new GameObject("gate");
        switch (shape)
        {
            case "circle": gate.AddComponent<CircleCollider2D>().IsTrigger = true; break;
            case "rotated box":
                // The bar is 2.4 long and 0.2 thick. Turned by 45 degrees, it covers (0.6, 0.6),
                // which is 0.85 along its axis and within 1.2, but not (0.6, -0.6), which is 0.85
                // off the axis where it reaches 0.1.
                gate.Transform.Rotation = 45;
                var rotated = gate.AddComponent<BoxCollider2D>();
                rotated.Size = new Vector2(2.4f, 0.2f);
                rotated.IsTrigger = true;
                break;
            case "scaled box":
                // The scale stretches a unit box to half-extents of 2 and 0.25, so x = 1.9 is
                // inside and y = 0.6 is outside.
                gate.Transform.LocalScale = new Vector3(4, 0.5f, 1);
                gate.AddComponent<BoxCollider2D>().IsTrigger = true;
                break;
            case "L polygon":
                var polygon = gate.AddComponent<PolygonCollider2D>();
                // The corner at (1, 1) points inwards; (1.5, 1.5) lies in the notch and would
                // count as inside if the convex hull were used.
                polygon.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
                polygon.IsTrigger = true;
                break;
            case "12-gon":
                var round = gate.AddComponent<PolygonCollider2D>();
                // Corners lie at distance 1 and edge midpoints at cos 15°, about 0.97. The point
                // (-0.2, -0.85) is 0.87 from the centre, so it tests that the lower part of the
                // outline is covered too.
                round.Points = Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 12), MathF.Sin(i * MathF.Tau / 12))).ToArray();
                round.IsTrigger = true;
                break;
            case "offset circle":
                var offset = gate.AddComponent<CircleCollider2D>();
                offset.Offset = new Vector2(2, 0);
                offset.IsTrigger = true;
                break;
        }
        // A radius of 0.02 makes the ball nearly a point, so the result depends on the gate's
        // outline.
        Bodies.Probe(Bodies.Ball("ball", new Vector2(x, y), 0.02f).GameObject, journal);
        host.Step();
        Assert.Equal(inside ? new[] { "ball.enter:gate" } : Array.Empty<string>(), journal);
    }

    [Theory]
    [InlineData("moved", true)]
    [InlineData("moved and shrunk", false)]
    [InlineData("moved, then made solid and a trigger again", true)]
    [InlineData("moved onto a rigidbody's object", true)]
    public void A_trigger_switched_off_and_on_elsewhere_acts_as_a_fresh_one(string change, bool touches)
    {
        var gate = Bodies.Box("gate", new Vector2(10, 0), new Vector2(1, 1), trigger: true);
        var ball = Bodies.Ball("ball", Vector2.Zero, 0.2f);
        Bodies.Probe(ball.GameObject, journal);
        host.Step();
        var collider = gate.GetComponent<BoxCollider2D>()!;

        // Placed next to the ball while off, as a section's load trigger is at each placement.
        collider.Enabled = false;
        host.Step();
        gate.Transform.Position = new Vector3(0.5f, 0, 0);
        // At x = 0.5 the full box reaches back to 0 and touches the ball of radius 0.2. Shrunk to
        // 0.2 wide it starts at 0.4 and misses.
        if (change.Contains("shrunk")) collider.Size = new Vector2(0.2f, 0.2f);
        // The flag flips while the collider is off, so the solid state in between must leave no
        // trace.
        if (change.Contains("solid")) { collider.IsTrigger = false; collider.IsTrigger = true; }
        // Here the collider changes owner while off: it must come back on the new rigidbody's
        // body.
        if (change.Contains("rigidbody")) gate.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        collider.Enabled = true;
        host.Step();
        Assert.Equal(touches ? new[] { "ball.enter:gate" } : [], journal);

        gate.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(touches ? new[] { "ball.enter:gate", "ball.exit:gate" } : [], journal);
        // One body for the ball and one for the gate: switching, flipping or changing owner must
        // not leave an extra body in the world.
        Assert.Equal(2, host.Runtime.Physics.World.BodyList.Count);
    }

    [Fact]
    public void A_trigger_switched_on_again_allocates_nothing()
    {
        var gate = Bodies.Box("gate", new Vector2(10, 0), new Vector2(1, 1), trigger: true);
        // A counter takes the place of the usual probe, because the probe builds strings and would
        // spoil the allocation count.
        var enters = Bodies.Ball("ball", Vector2.Zero, 0.2f).GameObject.AddComponent<EnterCounter>();
        var collider = gate.GetComponent<BoxCollider2D>()!;
        // Even rounds switch the trigger on at the ball and odd rounds switch it on far away, so a
        // new overlap begins every second round.
        void Cycle(int i)
        {
            collider.Enabled = false;
            gate.Transform.Position = new Vector3(i % 2 == 0 ? 0.5f : 10f, 0, 0);
            collider.Enabled = true;
            host.Step();
        }
        // The first rounds warm things up, so that compilation and buffers that grow on first use
        // are paid for before measuring.
        for (var i = 0; i < 4; i++) Cycle(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 4; i < 24; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Of the 24 rounds, the 12 even ones enter. This shows that the measured rounds did real
        // work.
        Assert.Equal(12, enters.Count);
    }

    sealed class EnterCounter : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter2D(Collider2D other) => Count++;
    }

    [Fact]
    public void A_trigger_rebuilds_its_shape_when_its_scale_or_radius_changes()
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        // The ball's near edge is at 0.85, outside the radius of 0.5. Scale 2 makes the radius 1
        // and reaches it; a radius of 0.25 at that scale gives 0.5 again and lets go.
        Bodies.Probe(Bodies.Ball("ball", new Vector2(0.9f, 0), 0.05f).GameObject, journal);
        host.Step();
        Assert.Empty(journal);

        gate.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        Assert.Equal(new[] { "ball.enter:gate" }, journal);

        gate.GetComponent<CircleCollider2D>()!.Radius = 0.25f;
        host.Step();
        Assert.Equal(new[] { "ball.enter:gate", "ball.exit:gate" }, journal);
    }

    [Fact]
    public void A_static_trigger_moved_by_code_is_found_where_it_now_is()
    {
        var gate = Bodies.Circle("gate", new Vector2(10, 0), 0.5f, trigger: true);
        Bodies.Probe(Bodies.Ball("ball", Vector2.Zero, 0.25f).GameObject, journal);
        // This step takes in the gate at its old place, so the move afterwards has to be noticed
        // and is not just a first placement.
        host.Step();
        gate.Transform.Position = new Vector3(0.3f, 0, 0);
        host.Step();
        Assert.Equal(new[] { "ball.enter:gate" }, journal);
    }

    [Fact]
    public void Hooks_may_destroy_disable_and_move_what_they_touch()
    {
        // The centres are 0.1 apart, so the ball overlaps all three gates from the first step.
        var gates = Enumerable.Range(0, 3).Select(i => Bodies.Circle($"gate{i}", new Vector2(i * 0.1f, 0), 0.5f, trigger: true)).ToArray();
        var ball = Bodies.Ball("ball", new Vector2(0.1f, 0), 0.25f);
        var probe = Bodies.Probe(ball.GameObject, journal);
        // Each gate's enter hook ends overlaps in its own way while events are being delivered:
        // destroying the object, disabling the collider, or moving the ball far away.
        probe.OnEnter = other =>
        {
            switch (other.Name)
            {
                case "gate0": EngineObject.DestroyImmediate(other.GameObject); break;
                case "gate1": other.Enabled = false; break;
                default: ball.Position = new Vector2(50, 50); break;
            }
        };
        host.StepFrames(3);
        Assert.Equal(3, journal.Count(j => j.Contains(".enter:")));
        // Every enter needs its exit, whichever way the overlap ended. Counts are compared because
        // the order of the gates is left open.
        Assert.Equal(3, journal.Count(j => j.Contains(".exit:")));
    }

    [Fact]
    public void A_hook_that_throws_does_not_stop_the_other_side()
    {
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        var ball = Bodies.Ball("ball", new Vector2(0.1f, 0), 0.25f);
        // The probe writes its journal line before it calls OnEnter, so two lines prove that both
        // hooks ran although both throw.
        Bodies.Probe(ball.GameObject, journal).OnEnter = _ => throw new InvalidOperationException("boom");
        Bodies.Probe(gate, journal).OnEnter = _ => throw new InvalidOperationException("boom");
        var logged = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) logged.Add(message); }
        Log.Written += Listen;
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try { host.Step(); }
        finally { Log.Written -= Listen; Log.ConsoleEnabled = console; }
        Assert.Equal(2, journal.Count);
        Assert.Equal(2, logged.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Unloading_the_scene_drops_overlaps_without_hooks()
    {
        host.Runtime.Scenes.Register("S", _ =>
        {
            Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
            Bodies.Ball("ball", new Vector2(0.1f, 0), 0.25f);
        });
        host.Runtime.Scenes.LoadImmediate("S");
        host.Step();
        // Loads the scene again while gate and ball overlap. The counts below match a single set
        // of objects, two colliders and the ball's one rigidbody, so nothing from the first load
        // may stay registered.
        host.Runtime.Scenes.LoadImmediate("S");
        host.StepFrames(2);
        Assert.Equal(2, host.Runtime.Physics.Colliders.Count);
        Assert.Single(host.Runtime.Physics.Bodies);
    }

    /// <summary>Events of one step arrive for both sides in an order the test does not fix; sort within each event.</summary>
    public static TheoryData<string, bool> PlacementChanges => new()
    {
        // a change to the parent (or the trigger itself) between steps, and whether it brings the trigger onto the ball
        { "nothing", false },
        { "the parent moves onto the ball", true },
        { "the parent moves away and back again", false },
        { "the parent moves away, then onto the ball", true },
        { "the parent turns a circle on an offset onto the ball", true },
        { "the parent turns a centred circle in place, then moves it onto the ball", true },
        { "the parent turns a long box onto the ball", true },
        { "the parent grows the circle onto the ball", true },
        { "the trigger moves itself onto the ball", true },
        { "the trigger turns a long box about itself onto the ball", true },
        { "the trigger turns a centred circle about itself, then moves itself onto the ball", true },
    };

    [Theory]
    [MemberData(nameof(PlacementChanges))]
    public void A_static_trigger_follows_every_change_of_its_placement_made_between_steps(string change, bool entered)
    {
        var parent = new GameObject("parent");
        var gate = Bodies.Circle("gate", Vector2.Zero, 0.5f, trigger: true);
        gate.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var circle = gate.GetComponent<CircleCollider2D>()!;
        // With the circle 3 to the left of its pivot, turning the parent by 180 degrees swings it
        // to x = 3, onto the ball.
        if (change.Contains("offset")) circle.Offset = new Vector2(-3f, 0f);
        if (change.Contains("long box"))
        {
            // The circle must be gone at once, or it would remain beside the box. The upright box
            // reaches 0.1 sideways; turned by 90 degrees it reaches 3, past the ball's near edge
            // at 2.75.
            EngineObject.DestroyImmediate(circle);
            var box = gate.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.2f, 6f);
            box.IsTrigger = true;
        }
        var ball = Bodies.Ball("ball", new Vector2(3f, 0f), 0.25f);
        Bodies.Probe(ball.GameObject, journal);
        // Lets the gate settle without contact, so that what follows tests the tracking of changes
        // and not the first placement.
        host.StepFrames(3);
        Assert.Empty(journal);

        var t = parent.Transform;
        switch (change)
        {
            case "the parent moves onto the ball": t.Position = new Vector3(3f, 0f, 0f); break;
            // Both moves happen without a step between them, so only the final place counts and
            // nothing may be reported.
            case "the parent moves away and back again": t.Position = new Vector3(-5f, 0f, 0f); t.Position = Vector3.Zero; break;
            case "the parent moves away, then onto the ball": t.Position = new Vector3(-5f, 0f, 0f); t.Position = new Vector3(2.8f, 0f, 0f); break;
            case "the parent turns a circle on an offset onto the ball": t.Rotation = 180f; break;
            case "the parent turns a centred circle in place, then moves it onto the ball":
                // A centred circle covers the same area however it turns, so these steps stay
                // silent. The move that follows must still be noticed after them: it leaves 0.4
                // between the centres, within 0.5 + 0.25.
                for (var i = 0; i < 5; i++) { t.Rotate(40f); host.Step(); }
                Assert.Empty(journal);
                t.Position = new Vector3(2.6f, 0f, 0f);
                break;
            case "the parent turns a long box onto the ball": t.Rotation = 90f; break;
            // The radius grows from 0.5 to 3, which passes the ball's near edge at 2.75.
            case "the parent grows the circle onto the ball": t.LocalScale = new Vector3(6f, 6f, 1f); break;
            case "the trigger moves itself onto the ball": gate.Transform.LocalPosition = new Vector3(3.2f, 0.1f, 0f); break;
            case "the trigger turns a long box about itself onto the ball": gate.Transform.LocalRotation = 90f; break;
            case "the trigger turns a centred circle about itself, then moves itself onto the ball":
                // The same sequence through the gate's own transform, so that local changes are
                // tracked as well as those inherited from the parent.
                for (var i = 0; i < 5; i++) { gate.Transform.Rotate(40f); host.Step(); }
                Assert.Empty(journal);
                gate.Transform.LocalPosition = new Vector3(2.6f, 0f, 0f);
                break;
        }
        // The second step would reveal an enter that is raised again for an overlap that merely
        // continues.
        host.StepFrames(2);
        Assert.Equal(entered ? new[] { "ball.enter:gate" } : [], journal);
    }

    /// <summary>
    /// Takes the journal two lines at a time and sorts each pair, so "gate.enter:ball",
    /// "ball.enter:gate" comes out with the ball first while enter stays ahead of exit. It relies
    /// on both sides having probes, which makes each event exactly two adjacent lines; a last line
    /// without a partner is left out.
    /// </summary>
    static List<string> SortedPerEvent(List<string> entries)
    {
        var result = new List<string>();
        for (var i = 0; i + 1 < entries.Count; i += 2) result.AddRange(new[] { entries[i], entries[i + 1] }.Order());
        return result;
    }
}
