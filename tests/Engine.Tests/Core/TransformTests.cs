/*
 * Checks that world position, rotation, scale and directions stay right when a parent higher up is
 * changed after they were read. Most cases start from the three-deep chain that Chain builds, read
 * the leaf once, change one transform and read again. The other tests cover a copied subtree, a
 * body driven by physics, and the counters that tell whether a set value was a real change.
 * Expected values are worked out by hand from the chain's numbers and compared to four decimals.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>World placement read through a chain of parents, after every kind of change to any of them.</summary>
public class TransformTests : IDisposable
{
    /// <summary>
    /// Game objects here are made without naming a host, so this one has to exist before a test
    /// body runs; xUnit builds a new instance of the class for each test.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by component to four decimals, since quarter turns through sine and cosine leave
    /// tiny remainders that exact equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>top at (10, 0) turned 90° and scaled 2; middle 1 unit along top's x; leaf 1 unit along middle's x.</summary>
    static (Transform top, Transform middle, Transform leaf) Chain()
    {
        var top = new GameObject("top").Transform;
        top.LocalPosition = new Vector3(10f, 0f, 0f);
        top.LocalRotation = 90f;
        top.LocalScale = new Vector3(2f, 2f, 1f);
        var middle = new GameObject("middle").Transform;
        middle.SetParent(top, worldPositionStays: false);
        middle.LocalPosition = new Vector3(1f, 0f, 0f);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(middle, worldPositionStays: false);
        // Top's turn and scale make one local unit along x two world units along y, so middle lies
        // at (10, 2) and the leaf at (10, 4).
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        return (top, middle, leaf);
    }

    /// <summary>
    /// With top turned to 180° the two steps of 2 run along negative x: 10 - 2 - 2 = 6. With scale
    /// 3 they add 3 + 3 = 6 to y. With middle turned, only the second step changes direction, from
    /// (10, 2) to (8, 2).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Changes => new()
    {
        // what changes after the leaf was read, then the leaf's world position, rotation and scale
        { "nothing", new(10f, 4f, 0f), 90f, new(2f, 2f, 1f) },
        { "top moves", new(10f, 9f, 0f), 90f, new(2f, 2f, 1f) },
        { "top turns", new(6f, 0f, 0f), 180f, new(2f, 2f, 1f) },
        { "top scales", new(10f, 6f, 0f), 90f, new(3f, 3f, 1f) },
        { "middle turns", new(8f, 2f, 0f), 180f, new(2f, 2f, 1f) },
        { "top set by world", new(0f, 4f, 0f), 90f, new(2f, 2f, 1f) },
        { "leaf moved to the root, keeping its place", new(10f, 4f, 0f), 90f, new(2f, 2f, 1f) },
        { "leaf moved to the root, keeping its local values", new(1f, 0f, 0f), 0f, new(1f, 1f, 1f) },
        { "middle destroyed, which takes the leaf off the chain", new(1f, 0f, 0f), 0f, new(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_follow_a_change_anywhere_up_the_chain_after_they_were_read(string change, Vector3 position, float rotation, Vector3 scale)
    {
        var (top, middle, leaf) = Chain();
        // The early read matters: a world value remembered from before the change could not show
        // up as stale if the leaf were first read afterwards.
        _ = (leaf.Position, leaf.Rotation, leaf.LossyScale, leaf.Up);
        switch (change)
        {
            case "top moves": top.LocalPosition += new Vector3(0f, 5f, 0f); break;
            case "top turns": top.Rotate(90f); break;
            case "top scales": top.LocalScale = new Vector3(3f, 3f, 1f); break;
            case "middle turns": middle.LocalRotation = 90f; break;
            case "top set by world": top.Position = new Vector3(0f, 0f, 0f); break;
            case "leaf moved to the root, keeping its place": leaf.SetParent(null); break;
            case "leaf moved to the root, keeping its local values": leaf.SetParent(null, worldPositionStays: false); break;
            // The leaf is still read after its parent is destroyed, and must then answer with its
            // local values alone.
            case "middle destroyed, which takes the leaf off the chain": EngineObject.DestroyImmediate(middle.GameObject); break;
        }
        Near(position, leaf.Position);
        Assert.Equal(rotation, leaf.Rotation, 4);
        Near(scale, leaf.LossyScale);
        var r = rotation * MathF.PI / 180f;
        Assert.Equal(-MathF.Sin(r), leaf.Up.X, 4);
        Assert.Equal(MathF.Cos(r), leaf.Up.Y, 4);
        Assert.Equal(MathF.Cos(r), leaf.Right.X, 4);
        // A point one unit up the leaf's own y lands at its position plus its up direction times
        // its scale; unchanged, that is (10, 4) + (-1, 0) * 2 = (8, 4).
        Near(position + new Vector3(-MathF.Sin(r), MathF.Cos(r), 0f) * scale.Y, leaf.TransformPoint(new Vector3(0f, 1f, 0f)));
    }

    [Fact]
    public void A_copy_under_another_parent_and_its_template_each_follow_their_own_chain()
    {
        var (top, middle, _) = Chain();
        _ = middle.Position;
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(0f, -3f, 0f);
        // The copy keeps middle's local (1, 0, 0) under an unturned, unscaled parent, so its child
        // ends at x = 1 + 1 = 2 and follows only other's y.
        var copy = EngineObject.Instantiate(middle.GameObject, other).Transform;
        _ = copy.GetChild(0).Position;

        other.LocalPosition = new Vector3(0f, -5f, 0f);
        top.LocalPosition = new Vector3(20f, 0f, 0f);
        Near(new Vector3(2f, -5f, 0f), copy.GetChild(0).Position);
        Near(new Vector3(20f, 4f, 0f), middle.GetChild(0).Position);
    }

    [Fact]
    public void A_body_moved_by_the_physics_step_moves_the_world_position_of_its_children()
    {
        var ball = new GameObject("ball");
        ball.AddComponent<Engine.Physics.Rigidbody2D>();
        ball.AddComponent<Engine.Physics.CircleCollider2D>();
        var marker = new GameObject("marker").Transform;
        marker.SetParent(ball.Transform, worldPositionStays: false);
        marker.LocalPosition = new Vector3(0f, 1f, 0f);
        var before = marker.Position;
        host.StepFrames(30);
        Assert.True(ball.Transform.Position.Y < -0.5f);
        Near(ball.Transform.Position + new Vector3(0f, 1f, 0f), marker.Position);
        Assert.True(marker.Position.Y < before.Y - 0.5f);
    }
    [Fact]
    public void Setting_the_values_a_transform_has_is_no_change_but_a_zero_of_the_other_sign_is()
    {
        var (top, _, leaf) = Chain();
        _ = leaf.Position;
        // Both counters are taken after a read of the leaf and compared after another, so the
        // reads in between must not count as changes either.
        var (changes, turns) = (leaf.Changes, top.Turns);
        top.LocalPosition = top.LocalPosition;
        top.LocalRotation = top.LocalRotation;
        top.LocalScale = top.LocalScale;
        top.Position = top.Position;
        _ = leaf.Position;
        Assert.Equal((changes, turns), (leaf.Changes, top.Turns));

        // 0f == -0f is true, so a plain equality check would drop this assignment; the counter
        // must move although the position compares equal.
        leaf.LocalPosition = new Vector3(leaf.LocalPosition.X, leaf.LocalPosition.Y, -0f);
        Assert.NotEqual(changes, leaf.Changes);
        Near(new Vector3(10f, 4f, 0f), leaf.Position);
    }
}
