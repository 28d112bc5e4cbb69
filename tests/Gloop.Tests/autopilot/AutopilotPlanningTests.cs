/*
 * Checks the climb planner in a running game and the autopilot options on the command line. The
 * planner tests put objects at a spot aside from the climb, run a frame, and compare what the
 * planner says with the moving object or the expected target. The command line tests never start a
 * game: a callback stands where the launch would be, and its return value is the exit code on
 * success.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class AutopilotPlanningTests
{
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.5f, 1.4f)]
    [InlineData(0.95f, 0.9f)]
    public void The_planner_foresees_a_moving_point_where_its_own_steps_take_it(float accum, float seconds)
    {
        using var game = AsideOfTheClimb.SettledRun();
        var moving = AsideOfTheClimb.Place(MovingPointTemplate.Build(), AsideOfTheClimb.Spot);
        var travel = MovingPointTemplate.Traveller(moving);
        travel.accum = accum;
        game.Step();
        // The forecast is taken before the frames are run, from the state the traveller has after
        // one step with the given accum.
        var foreseen = ClimbPlanner.Predict(travel, seconds);
        // Rounding absorbs the float error of the product: 0.3, 1.4 and 0.9 seconds become 18, 84
        // and 54 steps.
        game.Step((int)MathF.Round(seconds * 60f));
        // Frames and physics steps do not line up exactly: within one step of travel.
        Assert.True(Vector2.Distance(foreseen, travel.Transform.Position2D) < 0.13f, $"foreseen {foreseen}, went to {travel.Transform.Position2D}");
    }

    [Fact]
    public void The_planner_goes_round_spikes_in_the_way()
    {
        using var game = AsideOfTheClimb.SettledRun();
        var at = AsideOfTheClimb.Spot;
        var sticky = JumpPointTemplate.Build(sticky: true);
        var start = AsideOfTheClimb.Place(sticky, at);
        var straightUp = AsideOfTheClimb.Place(sticky, at + new Vector3(0, 5, 0));
        // This point is farther than the one above, about 5.8 units against 5, so it is only
        // chosen when the direct way is closed.
        var aside = AsideOfTheClimb.Place(sticky, at + new Vector3(3f, 5f, 0));
        game.Player.AttachToAJumpPoint(start);
        game.Step();
        var planner = new ClimbPlanner();
        Assert.True(planner.Plan(game.Player, AutopilotSkill.Good, out _, out _));
        Assert.Same(straightUp, planner.Target!.GameObject);
        // At 3.8 up, the spikes lie between the start and the point 5 above it, while the way to
        // the right stays open; hence the positive X velocity expected below.
        AsideOfTheClimb.Place(SpikesTemplate.Build(), at + new Vector3(0, 3.8f, 0));
        game.Step();
        Assert.True(planner.Plan(game.Player, AutopilotSkill.Good, out _, out var velocity));
        Assert.Same(aside, planner.Target!.GameObject);
        Assert.True(velocity.X > 0f);
    }

    [Theory]
    [InlineData("good")]
    [InlineData("clumsy")]
    public void The_autopilot_skill_is_chosen_on_the_command_line(string name)
    {
        LaunchOptions? seen = null;
        var code = CommandLine.Run(["--autoplay", "--autopilot-skill", name], o => { seen = o; return 0; }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.Equal(name, seen!.AutopilotSkill.Name);
        Assert.Null(seen.RenderSections);
    }

    [Theory]
    [InlineData("--autopilot-skill", "expert")]
    [InlineData("--headless", "--render-sections", "out")]
    public void A_bad_autopilot_or_gallery_option_is_a_usage_error(params string[] args)
    {
        var error = new StringWriter();
        var code = CommandLine.Run(args, _ => 0, new StringWriter(), error);
        Assert.Equal(2, code);
        // The last argument tells the two cases apart. The callback would return 0, so the code 2
        // can only come from the option check.
        Assert.Contains(args[^1] == "expert" ? "'expert' is not a skill" : "--render-sections needs a window", error.ToString());
    }
}
