/*
 * Checks how a Rigidbody2D moves under gravity, forces, drag and direct changes from code, and how
 * its body and Transform stay in agreement. Most tests build a ball without gravity, set one
 * property, step the host and compare with a value worked out by hand. The constructor sets one
 * physics step per frame, so StepFrames(n) means n steps of Dt unless a test changes the step
 * length. Results are compared within a tolerance where float arithmetic builds up, and exactly
 * where a value must be untouched.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyMotionTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Runs before each test, after the host field has been created.
    /// </summary>
    public BodyMotionTests() => Bodies.OneStepPerFrame();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void A_dynamic_body_falls_under_gravity_times_its_gravity_scale(float scale)
    {
        var rb = Bodies.Ball("ball", new Vector2(0, 10), gravityScale: scale);
        const int steps = 30;
        host.StepFrames(steps);

        // Semi-implicit Euler: after n steps the body has fallen g·dt²·n(n+1)/2.
        var expected = 10f + scale * -9.81f * Bodies.Dt * Bodies.Dt * steps * (steps + 1) / 2f;
        // With scale 1 the ball falls 9.81 × 465 / 3600, about 1.267, and ends near 8.733. A
        // negative scale makes it rise.
        Near(expected, rb.Transform.Position.Y, 1e-3f);
        Near(scale * -9.81f * Bodies.Dt * steps, rb.Velocity.Y, 1e-3f);
        Assert.Equal(0f, rb.Transform.Position.X);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.005f)]
    [InlineData(0.0125f)]
    public void Gravity_gives_the_same_speed_per_second_whatever_the_step_length(float step)
    {
        // Replaces the step from the constructor, so frames and steps no longer match one to one.
        Time.FixedDeltaTime = step;
        var rb = Bodies.Ball("ball", Vector2.Zero, gravityScale: 1);
        host.StepFrames(45);
        // The time is read from the clock because 45 frames, 0.75 s, may not hold a whole number
        // of steps: at 0.02 s only about 37 fit.
        var elapsed = (float)host.Runtime.Clock.FixedTime;
        Assert.True(elapsed > 0.7f);
        Near(-9.81f * elapsed, rb.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero, gravityScale: 1);
        // The new gravity replaces the old one entirely, so nothing pulls along y. Ten steps at 3
        // give a speed of 0.5.
        Physics2D.Gravity = new Vector2(3, 0);
        host.StepFrames(10);
        Near(3f * Bodies.Dt * 10, rb.Velocity.X, 1e-4f);
        Assert.Equal(0f, rb.Velocity.Y);
    }

    [Theory]
    [InlineData(1f, 2f, 0f)]
    [InlineData(2f, 2f, 0f)]
    [InlineData(0.25f, 0f, -3f)]
    [InlineData(5f, 1.5f, 4f)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass(float mass, float jx, float jy)
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        rb.Mass = mass;
        var impulse = new Vector2(jx, jy);

        rb.AddForce(impulse, ForceMode2D.Impulse);

        // An impulse acts at once, before any step. For mass 5 and impulse (1.5, 4) the velocity
        // is (0.3, 0.8).
        AssertClose(impulse / mass, rb.Velocity);
        host.Step();
        AssertClose(impulse / mass * Bodies.Dt, rb.Position);
        AssertClose(impulse / mass, rb.Velocity);
    }

    [Fact]
    public void A_force_acts_over_one_step()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        rb.Mass = 2;
        rb.AddForce(new Vector2(6, 0));
        // Unlike an impulse, a plain force waits for the next step.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        host.Step();
        Near(6f / 2f * Bodies.Dt, rb.Velocity.X, 1e-5f);
        host.Step();
        // The speed is still 0.05 after a second step, which shows that the force was used up by
        // the first.
        Near(6f / 2f * Bodies.Dt, rb.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Mass_holds_with_several_colliders_and_trigger_only_bodies()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero, trigger: true);
        var box = rb.GameObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(3, 3);
        // The mass set here must win over whatever the colliders' shapes or trigger flags would
        // suggest: 8 / 4 gives 2.
        rb.Mass = 4;
        rb.AddForce(new Vector2(8, 0), ForceMode2D.Impulse);
        Near(2f, rb.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Velocity_set_before_the_body_exists_sticks_and_round_trips_after()
    {
        var go = new GameObject("ball");
        // While the object is inactive there is no physics body, so the component itself has to
        // hold the velocities.
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(3, -4);
        rb.AngularVelocity = 45;
        Assert.Equal(new Vector2(3, -4), rb.Velocity);
        Assert.Null(rb.body);

        // Activation creates the body, which must take over the stored values.
        go.SetActive(true);
        Assert.NotNull(rb.body);
        AssertClose(new Vector2(3, -4), rb.Velocity);
        Near(45f, rb.AngularVelocity, 1e-3f);

        rb.Velocity = new Vector2(-1, 2);
        AssertClose(new Vector2(-1, 2), rb.Velocity);
        host.Step();
        AssertClose(new Vector2(-1, 2) * Bodies.Dt, rb.Transform.Position2D);
    }

    [Fact]
    public void A_spinning_body_turns_its_transform_counter_clockwise_in_degrees()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        // Any drag would slow the spin and leave it short of 90 degrees after one second.
        rb.AngularDrag = 0;
        rb.AngularVelocity = 90;
        host.StepFrames(60);
        Near(90f, rb.Transform.Rotation, 1e-2f);
        Near(90f, rb.Rotation, 1e-2f);
    }

    [Fact]
    public void Linear_drag_slows_the_body()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        rb.LinearDrag = 1;
        rb.Velocity = new Vector2(10, 0);
        host.StepFrames(60);
        // A drag of 1 per second takes off about 1 - 1/e of the speed in a second.
        Assert.InRange(rb.Velocity.X, 10 / MathF.E - 0.1f, 10 / MathF.E + 0.1f);
        Assert.Equal(0f, rb.Velocity.Y);
    }

    [Fact]
    public void Moving_the_transform_by_code_teleports_a_dynamic_body_and_keeps_its_velocity()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        rb.Velocity = new Vector2(1, 0);
        host.Step();
        // The z value is there to show that physics writes back x and y and leaves depth alone.
        rb.Transform.Position = new Vector3(20, 5, 7);
        host.Step();
        // The step starts from the new place and adds one step of the old velocity. The jump
        // itself must not count as speed.
        AssertClose(new Vector2(20 + Bodies.Dt, 5), rb.Position);
        Assert.Equal(7f, rb.Transform.Position.Z);
        AssertClose(new Vector2(1, 0), rb.Velocity);
    }

    [Fact]
    public void Setting_the_rotation_by_code_turns_the_body_with_it()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        // Freezing stops physics from turning the body; a rotation set by code must still get
        // through.
        rb.FreezeRotation = true;
        rb.Transform.Rotation = 30;
        host.Step();
        Near(30f, rb.Rotation, 1e-3f);
        Near(30f, rb.Transform.Rotation, 1e-3f);
    }

    [Fact]
    public void A_body_under_a_moving_parent_follows_the_parent()
    {
        var parent = new GameObject("parent");
        var rb = Bodies.Ball("ball", new Vector2(1, 0));
        rb.Transform.SetParent(parent.Transform);
        host.Step();
        // Only the parent is written to, so the body has to notice that its world position
        // changed: 10 + 1 = 11.
        parent.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        AssertClose(new Vector2(11, 0), rb.Position);
    }

    [Fact]
    public void MovePosition_brings_a_kinematic_body_exactly_to_the_target_in_one_step()
    {
        var rb = Bodies.Ball("wall", Vector2.Zero, type: BodyType.Kinematic);
        rb.MovePosition(new Vector2(7, 3));
        // MovePosition only notes the target; the next step does the move.
        Assert.Equal(Vector2.Zero, rb.Position);
        host.Step();
        Assert.Equal(new Vector2(7, 3), rb.Position);
        Assert.Equal(new Vector2(7, 3), rb.Transform.Position2D);
        // The move needs speed inside the step, but none may remain, or the body would drift past
        // the target in the step below.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        host.Step();
        Assert.Equal(new Vector2(7, 3), rb.Position);
    }

    [Fact]
    public void A_kinematic_body_moves_with_its_velocity_and_ignores_gravity_and_forces()
    {
        var rb = Bodies.Ball("wall", Vector2.Zero, type: BodyType.Kinematic, gravityScale: 1);
        rb.Velocity = new Vector2(0, 2);
        rb.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        host.StepFrames(30);
        // Thirty steps at 2 units per second give 1 unit. Gravity would alter y and the impulse
        // would alter x.
        AssertClose(new Vector2(0, 1), rb.Position);
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_put()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero, gravityScale: 1);
        rb.IsSimulated = false;
        host.StepFrames(10);
        Assert.Equal(Vector2.Zero, rb.Transform.Position2D);
        // Switching simulation back on must let gravity act again, so the stop is not permanent.
        rb.IsSimulated = true;
        host.StepFrames(10);
        Assert.True(rb.Transform.Position.Y < 0);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var rb = Bodies.Ball("ball", Vector2.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        // NaN needs its own case because it compares false with everything, so a plain check for
        // zero or less lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GravityScale = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Velocity = new Vector2(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.LinearDrag = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<CircleCollider2D>()!.Radius = -1);
        // A refused value must leave the earlier one, here the default mass of 1, in place.
        Assert.Equal(1f, rb.Mass);
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN result fails because the comparison is then false.
    /// </summary>
    static void Near(float expected, float actual, float tolerance)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the straight-line distance, so errors on both axes share one tolerance.
    /// </summary>
    static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
