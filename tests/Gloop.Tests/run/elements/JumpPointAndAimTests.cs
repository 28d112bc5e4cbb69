/*
 * Checks how jump points are used up and rearmed, and the numbers behind aiming and camera lead.
 * The point and trajectory tests start a full game and step five frames, by which time the
 * character is locked to its starting point; they then move it or the pointer and read the result
 * some frames later. The arrow and camera cases call static functions and need no game.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class JumpPointAndAimTests
{
    [Fact]
    public void A_point_left_by_the_character_is_used_up_and_rearms_beyond_30_units_but_not_at_29()
    {
        using var game = new GameHarness();
        game.Step(5);
        var point = game.Player.lockedOnObject!.GetComponent<JumpPointController>()!;
        var p = point.Transform.Position2D;
        // The fling goes against the pull, so an end point 2 below the start sends the character
        // up.
        game.Player.ThrustPlayer(p, p + new Vector2(0, -2)); // flung straight up, out of the trigger
        game.Step(20);
        Assert.True(point.hasBeenUsed);
        Assert.False(point.jumpPointRenderer!.Enabled);

        // With gravity and speed at zero the character stays where it is put, so the distance to
        // the point is exactly 29 and then 30.5.
        game.Player.playerRigidbody!.GravityScale = 0;
        game.Player.playerRigidbody.Velocity = Vector2.Zero;
        game.Player.Transform.Position = new Vector3(p.X, p.Y + 29f, 0);
        game.Step(3);
        Assert.True(point.hasBeenUsed);
        game.Player.Transform.Position = new Vector3(p.X, p.Y + 30.5f, 0);
        game.Step(3);
        Assert.False(point.hasBeenUsed);
        Assert.True(point.jumpPointRenderer.Enabled);
    }

    [Fact]
    public void A_used_sticky_point_is_flown_through_without_scoring()
    {
        using var game = new GameHarness();
        game.Step(5);
        var score = game.Master.playerScore;
        var target = GameObject.FindGameObjectsWithTag("JumpPoint").Select(g => g.GetComponent<JumpPointController>()!).First(j => j.GameObject.Name == "JumpPoint");
        // Marked used by hand and with the character released, so that touching the point could
        // both lock and score if the flag were ignored.
        target.hasBeenUsed = true;
        game.Player.lockedIn = false;
        game.Player.Transform.Position = target.Transform.Position;
        game.Step(3);
        Assert.False(game.Player.lockedIn);
        Assert.Equal(score, game.Master.playerScore);
    }

    [Fact]
    public void The_trajectory_line_is_at_most_two_units_long()
    {
        using var game = new GameHarness();
        game.Step(5);
        var p = game.Player.Transform.Position2D;
        game.Host.Input.Press(game.ToScreen(p));
        game.Step();
        // A pull of 8 units is far more than the line may show, so its length must come out at the
        // limit of 2.
        game.Host.Input.Move(game.ToScreen(p + new Vector2(0, -8f)));
        game.Step();
        var line = EngineObject.FindObjectOfType<PlayerSlingshotPointController>()!.lineRenderer!;
        Assert.True(line.Enabled);
        var length = Vector3.Distance(line.GetPosition(0), line.GetPosition(1));
        Assert.Equal(2f, length, 2);
    }

    /// <summary>
    /// The length is the larger of 0.4 and pull / 4. The two meet at 1.6, since 1.6 / 4 = 0.4; a
    /// pull of 8 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(1.6f, 0.4f)]
    [InlineData(2f, 0.5f)]
    [InlineData(8f, 2f)]
    public void The_aim_arrow_is_0_4_long_up_to_a_pull_of_1_6_and_a_quarter_of_the_pull_beyond(float pull, float length)
        => Assert.Equal(length, PlayerAimArrowController.ArrowLength(pull, 0.4f), 4);

    [Theory]
    [InlineData(0f, 0f, 0f)]       // at rest, at its aim: stays
    [InlineData(0.5f, 0f, 0.5f - 1f / 30f)] // decays toward 0 at 2 units per second (one frame)
    [InlineData(-0.51f, -0.5f, -0.51f)]      // within a step below the aim: the steps cancel
    public void Camera_lead_moves_toward_its_aim_without_overshooting(float current, float aim, float expected)
        => Assert.Equal(expected, MainCamera.Lead(current, aim, 2f / 60f), 4);

    [Fact]
    public void A_falling_character_is_led_half_a_unit_lower()
    {
        var lead = 0f;
        // One call moves the lead by up to 1/30, so -0.5 is reached after about 15 calls. The rest
        // show that it stays within one step of that aim.
        for (var i = 0; i < 120; i++) lead = MainCamera.Lead(lead, -10f / 20f, 2f / 60f);
        Assert.InRange(lead, -0.5f - 2f / 60f, -0.5f + 2f / 60f);
    }
}
