/*
 * Checks the run director: screen class, starting score, pause and resume, the search for a revive
 * point, distance and the keyboard shortcuts. Apart from the screen class theory, each test builds
 * a GameHarness, acts through its GameMaster, player or input, and moves the game on with Step,
 * where one step is 1/60 s. Time.TimeScale and Time.FixedDeltaTime are global, so the pause tests
 * read them directly. Because pause and resume work over many frames, the step counts are chosen
 * to land just before or after a known moment.
 */
using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

public class RunDirectorTests
{
    /// <summary>
    /// The ratio is width divided by height, and each limit belongs to the narrower class: 700/1000
    /// is still Regaulr while 701/1000 is Tablet, and 470/1000 is still Ultrawide. 540/960 gives
    /// 0.5625, between the two limits.
    /// </summary>
    [Theory]
    [InlineData(700, 1000, ScreenType.Regaulr)]   // exactly 0.7
    [InlineData(701, 1000, ScreenType.Tablet)]
    [InlineData(470, 1000, ScreenType.Ultrawide)] // exactly 0.47
    [InlineData(471, 1000, ScreenType.Regaulr)]
    [InlineData(1920, 1080, ScreenType.Tablet)]   // landscape
    [InlineData(540, 960, ScreenType.Regaulr)]
    public void Screen_class_comes_from_the_aspect_ratio(int width, int height, ScreenType expected)
        => Assert.Equal(expected, GameMaster.ClassifyScreen(width, height));

    [Fact]
    public void A_run_before_the_tutorial_ends_starts_at_100_points_and_after_it_at_0()
    {
        using (var game = new GameHarness(tutorialSeen: false))
        {
            game.Step();
            Assert.Equal(100f, game.Master.playerScore);
        }
        // The main level is held back so that TutorialEnd is stored before the scene loads; the
        // starting score depends on that value.
        using (var game = new GameHarness(loadMainLevel: false))
        {
            Prefs.SetInt("TutorialEnd", 1);
            game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
            game.Step();
            Assert.Equal(0f, game.Master.playerScore);
        }
    }

    [Fact]
    public void Pause_ramps_to_a_stop_in_real_time_and_a_second_pause_starts_no_second_ramp()
    {
        using var game = new GameHarness();
        game.Step();
        game.Master.PauseGame();
        // A second ramp would double the rate: after 31 steps the scale would be near 0.08 instead
        // of 0.34, outside the range checked below.
        game.Master.PauseGame();
        Assert.True(game.Master.IsGamePaused);
        Assert.InRange(Time.TimeScale, 0.58f, 0.6f); // set to 0.6, then the first step of the ramp
        game.Step(30); // 0.5 s of real time at 0.5 per second
        Assert.InRange(Time.TimeScale, 0.33f, 0.37f);
        Assert.Equal(Time.TimeScale * 0.02f, Time.FixedDeltaTime, 5);
        // About 0.34 is left and 45 steps take off 0.375, so this also shows that the ramp stops
        // at 0 and does not go negative.
        game.Step(45);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.FixedDeltaTime);
    }

    [Fact]
    public void Resume_counts_down_2_9_real_seconds_then_ramps_back_to_full_speed()
    {
        using var game = new GameHarness();
        game.Step();
        game.Master.PauseGame();
        // 120 steps are 2 s, more than the 1.2 s that the ramp needs from 0.6 to 0, so the
        // countdown starts from a full stop.
        game.Step(120);
        game.Master.ResumeGame(false);
        game.Step(170); // 2.83 s: still counting down
        Assert.True(game.Master.IsGamePaused);
        Assert.Equal(0f, Time.TimeScale);
        // 176 steps make 2.93 s, just past the countdown. The scale is then already at 0.6 or
        // above, not climbing from 0.
        game.Step(6);   // past 2.9 s: slow motion, input back
        Assert.False(game.Master.IsGamePaused);
        Assert.InRange(Time.TimeScale, 0.6f, 0.75f);
        game.Step(40);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void Resume_without_a_pause_does_nothing_and_an_immediate_resume_always_restores_speed()
    {
        using var game = new GameHarness();
        game.Step();
        // A scale that neither pause nor resume would leave behind, so any interference shows. The
        // 300 steps are 5 s, well past the 2.9 s countdown.
        Time.TimeScale = 0.3f;
        game.Master.ResumeGame(false);
        game.Step(300);
        Assert.Equal(0.3f, Time.TimeScale, 3);
        game.Master.PauseGame();
        game.Step(10);
        game.Master.ResumeGame(true);
        Assert.False(game.Master.IsGamePaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        game.Step(150); // the pause ramp that was running must not bring the game to a stop after all
        Assert.False(game.Master.IsGamePaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pause_the_frame_a_resume_reaches_full_speed_still_stops_the_game()
    {
        using var game = new GameHarness();
        game.Step();
        game.Master.ResumeGame(true);
        game.Master.PauseGame();
        game.Step(120);
        game.Master.ResumeGame(false);
        // StepUntil hands control back once the scale is 1, so the pause below arrives before
        // another frame can run. That is the moment when the end of the resume ramp and the start
        // of the pause ramp could collide.
        Assert.True(game.Host.StepUntil(() => Time.TimeScale == 1f, 600));

        game.Master.PauseGame();
        game.Step(120);

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.Master.IsGamePaused);
    }

    [Fact]
    public void Revive_point_is_the_nearest_free_jump_point_at_least_the_offset_above()
    {
        using var game = new GameHarness(loadMainLevel: false);
        game.Host.Runtime.Scenes.Register("Points", _ =>
        {
            new GameObject("master").AddComponent<GameMaster>();
            // Seen from the origin, "below" and "too-close" fail on height and "used" on its flag.
            // Of the two left, "nearest" is about 3.2 away and "far" about 6.7, so distance
            // decides.
            Point("below", 0, -1, false);
            Point("too-close", 0.5f, 1.9f, false);
            Point("used", 0, 2.5f, true);
            Point("far", 3, 6, false);
            Point("nearest", -1, 3, false);
            // This one carries the tag but no JumpPointController, so the search must cope with a
            // tagged object that lacks the component.
            var untracked = new GameObject("plain") { Tag = "JumpPoint" };
            untracked.Transform.Position = new Vector3(4, 9, 0);
        });
        game.Host.Runtime.Scenes.LoadImmediate("Points");
        var from = new GameObject("from");
        Assert.Equal("nearest", GameMaster.FindNearestObjWithTag(from, "JumpPoint")?.Name);
        // From a height of 20 every point lies below, and the result is null, not the closest
        // unsuitable point.
        from.Transform.Position = new Vector3(0, 20, 0);
        Assert.Null(GameMaster.FindNearestObjWithTag(from, "JumpPoint"));
    }

    static void Point(string name, float x, float y, bool used)
    {
        var go = new GameObject(name) { Tag = "JumpPoint" };
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<JumpPointController>().hasBeenUsed = used;
    }

    [Fact]
    public void Distance_is_measured_every_frame_from_the_tracker()
    {
        using var game = new GameHarness();
        game.Step();
        game.Player.AttachToAJumpPoint(GameObject.Find("InitialJumpPoint")!);
        game.Player.lockedIn = false;
        // An offset of 3 across and 4 up gives a straight-line distance of 5, so a measure of
        // height alone would fail with 4.
        game.Player.Transform.Position = game.Master.distanceTracker!.Transform.Position + new Vector3(3, 4, 0);
        game.Step();
        Assert.Equal(5f, game.Master.playerDistanceTravelled, 1);
    }

    [Fact]
    public void Keyboard_P_pauses_and_R_resumes()
    {
        using var game = new GameHarness();
        game.Step();
        game.Host.Input.HoldKey(Key.P);
        game.Step();
        game.Host.Input.ReleaseKey(Key.P);
        Assert.True(game.Master.IsGamePaused);
        // 100 steps are 1.67 s, enough for the pause ramp to finish. The 200 steps after R are 3.3
        // s, enough for the countdown.
        game.Step(100);
        game.Host.Input.HoldKey(Key.R);
        game.Step();
        game.Host.Input.ReleaseKey(Key.R);
        game.Step(200);
        Assert.False(game.Master.IsGamePaused);
    }
}
