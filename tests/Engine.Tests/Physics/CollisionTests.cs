/*
 * Checks solid contacts by stepping a headless host and reading back what the hooks and bodies
 * report. xUnit builds a new instance for each test case, so host and journal start fresh, and
 * Dispose ends the host. A test places its objects, attaches probes where it needs hook records,
 * and only then steps frames; a probe writes lines such as "ball.hit:ground" into the journal.
 * Resting heights follow from geometry: the top of the ground lies at y = 0, so a ball of radius
 * 0.5 settles with its centre near 0.5.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    public CollisionTests() => Bodies.OneStepPerFrame();

    public void Dispose() => host.Dispose();

    GameObject Ground() => Bodies.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));

    [Fact]
    public void A_ball_landing_on_the_ground_raises_collision_enter_once_on_both_sides()
    {
        var ground = Ground();
        var ball = Bodies.Ball("ball", new Vector2(0, 2), gravityScale: 1);
        var ballProbe = Bodies.Probe(ball.GameObject, journal);
        var groundProbe = Bodies.Probe(ground, journal);
        host.StepFrames(180);

        // Which side is told first is left open, so the journal is sorted; the exact comparison
        // still rejects a second hit within the 180 frames.
        Assert.Equal(new[] { "ball.hit:ground", "ground.hit:ball" }, journal.Order());
        var seenByBall = Assert.Single(ballProbe.Collisions);
        Assert.Same(ground.GetComponent<Collider2D>(), seenByBall.Collider);
        Assert.Same(ball.GetComponent<Collider2D>(), seenByBall.OtherCollider);
        Assert.Same(ground, seenByBall.GameObject);
        // The ground has a collider but no rigidbody, so the far side's body is null, while
        // OtherRigidbody is the receiver's own.
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(ball, seenByBall.OtherRigidbody);
        Assert.True(seenByBall.Normal.Y > 0.99f, $"normal {seenByBall.Normal}");
        // Relative velocity is the far side's minus the receiver's: to the falling ball the ground
        // comes up, and to the ground the ball comes down.
        Assert.True(seenByBall.RelativeVelocity.Y > 4, $"relative velocity {seenByBall.RelativeVelocity}");
        Assert.InRange(seenByBall.ContactPoint.Y, -0.05f, 0.05f);

        var seenByGround = Assert.Single(groundProbe.Collisions);
        Assert.Same(ball.GetComponent<Collider2D>(), seenByGround.Collider);
        Assert.Same(ball, seenByGround.Rigidbody);
        Assert.True(seenByGround.Normal.Y < -0.99f);
        Assert.True(seenByGround.RelativeVelocity.Y < -4);

        // And it rests on the ground rather than falling through.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Colliders_added_before_their_rigidbody_move_with_it()
    {
        Ground();
        var go = Bodies.Circle("ball", new Vector2(0, 3));
        var collider = go.GetComponent<Collider2D>()!;
        Assert.Null(collider.AttachedRigidbody);
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, collider.AttachedRigidbody);
        Bodies.Probe(go, journal);
        host.StepFrames(180);
        Assert.Equal(new[] { "ball.hit:ground" }, journal);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Removing_the_rigidbody_leaves_its_collider_standing_as_a_static_one()
    {
        var post = Bodies.Ball("post", new Vector2(0, 0));
        host.Step();
        // This destroys the rigidbody component and not its object, so the collider stays at the
        // origin. The second ball then rests at 0.5 + 0.25 = 0.75.
        EngineObject.DestroyImmediate(post);
        var ball = Bodies.Ball("ball", new Vector2(0, 3), 0.25f, gravityScale: 1);
        Bodies.Probe(ball.GameObject, journal);
        host.StepFrames(120);
        Assert.Equal(new[] { "ball.hit:post" }, journal);
        Assert.InRange(ball.Position.Y, 0.7f, 0.8f);
    }

    public enum Change { SwapMaterial, EditSharedMaterial }

    [Theory]
    [InlineData(Change.SwapMaterial)]
    [InlineData(Change.EditSharedMaterial)]
    public void A_bouncy_material_bounces_a_falling_ball_and_a_dead_one_stops_it(Change change)
    {
        Ground();
        var ball = Bodies.Ball("ball", new Vector2(0, 3), gravityScale: 1);
        var bouncy = new PhysicsMaterial2D("bouncy") { Bounciness = 1, Friction = 0 };
        var collider = ball.GetComponent<Collider2D>()!;
        collider.SharedMaterial = bouncy;
        var probe = Bodies.Probe(ball.GameObject, journal);

        Assert.True(host.StepUntil(() => probe.Collisions.Count == 1, 300));
        host.Step();
        Assert.True(ball.Velocity.Y > 0, "the ball should be on its way back up");
        var apex = ball.Position.Y;
        while (ball.Velocity.Y > 0) { host.Step(); apex = MathF.Max(apex, ball.Position.Y); }
        Assert.True(apex > 2.8f, $"a bounciness of 1 gives the height back, got {apex}");

        // One case puts a new material on the collider, the other edits the object the collider
        // already holds; both must affect the next hit.
        if (change == Change.SwapMaterial) collider.SharedMaterial = new PhysicsMaterial2D("dead") { Bounciness = 0 };
        else bouncy.Bounciness = 0;
        Assert.True(host.StepUntil(() => probe.Collisions.Count == 2, 300));
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++) { host.Step(); highest = MathF.Max(highest, ball.Position.Y); }
        Assert.True(highest < 0.6f, $"a bounciness of 0 should stop the ball, it rose to {highest}");
    }

    [Fact]
    public void A_friction_change_reaches_a_contact_that_is_already_touching()
    {
        Ground();
        var slider = Bodies.Box("slider", new Vector2(-8, 0.5f), new Vector2(1, 1));
        var rb = slider.AddComponent<Rigidbody2D>();
        // Without this, friction at the bottom edge could tip the box instead of just slowing it.
        rb.FreezeRotation = true;
        var ice = new PhysicsMaterial2D { Friction = 0 };
        slider.GetComponent<Collider2D>()!.SharedMaterial = ice;
        // The box starts with its underside at y = 0. These frames let the contact form, so the
        // later friction change has to reach an existing contact and not a new one.
        host.StepFrames(10);
        rb.Velocity = new Vector2(4, 0);
        host.StepFrames(20);
        Assert.InRange(rb.Velocity.X, 3.9f, 4.1f);

        ice.Friction = 1;
        host.StepFrames(60);
        Assert.InRange(rb.Velocity.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_the_hit()
    {
        var pusher = Bodies.Ball("pusher", new Vector2(-2, 0), type: BodyType.Kinematic);
        pusher.Velocity = new Vector2(3, 0);
        var ball = Bodies.Ball("ball", Vector2.Zero, 0.25f);
        Bodies.Probe(pusher.GameObject, journal);
        Bodies.Probe(ball.GameObject, journal);
        // The gap is 2 - 0.5 - 0.25 = 1.25, closed after about 25 steps at speed 3. After 60 steps
        // the pusher is at x = 1, so a pushed ball must be beyond that.
        host.StepFrames(60);
        Assert.Equal(new[] { "ball.hit:pusher", "pusher.hit:ball" }, journal.Order());
        Assert.True(ball.Position.X > 1, $"the ball should be pushed along, it is at {ball.Position}");
    }

    [Fact]
    public void A_concave_polygon_holds_a_ball_in_its_cup()
    {
        var cup = new GameObject("cup");
        // The outline is a U with its floor at y = 0.5 and inner walls at x = ±1.5. A ball of
        // radius 0.4 therefore rests at 0.9 and stays within ±1.1; if the hollow were filled in,
        // it would stop on top at about 2.4.
        cup.AddComponent<PolygonCollider2D>().Points =
            [new(-2, 0), new(2, 0), new(2, 2), new(1.5f, 2), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 2), new(-2, 2)];
        var ball = Bodies.Ball("ball", new Vector2(0, 3), 0.4f, gravityScale: 1);
        ball.Velocity = new Vector2(2, 0);
        host.StepFrames(240);
        Assert.InRange(ball.Position.X, -1.1f, 1.1f);
        Assert.InRange(ball.Position.Y, 0.85f, 0.95f);
    }
}
