/*
 * Runs the main level and drives the tutorial pop-ups through it, checking the queue, the pause,
 * the stored records and the events sent. StartRun comes first in nearly every test: it resets the
 * saved state, loads the level, closes any step that the start shows and empties the event list.
 * Steps then arrive by landing on a sticky point or by AddToFTUEQueue, and CloseAnyStep ends them
 * the way a player would. The helpers reach the game through its singletons, so they work only
 * once the objects behind them exist.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Tutorial;

/// <summary>The tutorial pop-ups in a real run: queueing, showing over a paused game, closing, recording.</summary>
public class FTUEPopupTests : GameTest
{
    GameMaster Master => GameMaster.Instance!;
    PlayerController Player => PlayerController.Instance!;
    FTUEPopup Popup => Master.FTUEUI!;
    FTUERecords Records => AccountManager.Instance!.FTUEs;

    void StartRun(int playerRounds = 0)
    {
        Prefs.DeleteAll();
        // Fresh records must be in place before the level loads, because the start of the run
        // already consults them.
        AccountManager.Instance!.FTUEs = new FTUERecords();
        AccountManager.Instance._Data.PlayerRounds = playerRounds;
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Host.StepFrames(5);
        CloseAnyStep();
        // Comes last because closing a step sends events too; a test's list then holds only what
        // the test itself caused.
        Transport.Events.Clear();
    }

    /// <summary>Closes whatever step the start of the run showed, once its button may be pressed.</summary>
    void CloseAnyStep()
    {
        if (!Popup.IsShowing) return;
        StepUntil(() => Popup.CanContinue, 400);
        Popup.Hide();
        // Hiding does not restore the game at once, so this waits for both the pause flag and full
        // speed before the caller moves on.
        StepUntil(() => !Master.IsGamePaused && Time.TimeScale == 1f, 600);
    }

    bool Done(string id) => Records.Records.Single(r => r.ID == id).Done;

    /// <summary>
    /// The event's data field is a JSON text inside the body, so it is parsed a second time to
    /// reach the ID.
    /// </summary>
    List<(string Name, string Id)> TutorialEvents() => Transport.Events
        .Where(e => e.EventName is "FTUE_Start" or "FTUE_End")
        .Select(e => (e.EventName!, (string)JsonNode.Parse(e.Body["data"]!.GetValue<string>())!["ID"]!)).ToList();

    /// <summary>Puts the character on a fresh sticky point; the landing happens on the next physics step.</summary>
    void LandOnAFreshPoint(bool tutorialPoint = false)
    {
        var points = new List<JumpPointController>();
        Host.Runtime.CollectActive(points);
        // Skips used points, the one the character holds, and those within 2 units, so the move
        // makes a new contact with an unused point.
        var point = points.First(p => p.isSticky && !p.hasBeenUsed && p.GameObject != Player.lockedOnObject
            && Vector2.Distance(p.Transform.Position2D, Player.Transform.Position2D) > 2f);
        point.IsFTUEPoint = tutorialPoint;
        Player.lockedIn = false;
        Player.playerRigidbody!.Velocity = Vector2.Zero;
        Player.Transform.Position = point.Transform.Position;
        // Body and transform are set to the same place, so physics does not work from the old
        // position.
        Player.playerRigidbody.Position = point.Transform.Position2D;
        Host.StepFrames(3);
    }

    [Fact]
    public void The_first_sticky_landing_shows_the_sticking_step_over_a_paused_run_and_closing_records_it_for_good()
    {
        StartRun();
        // Reopens the step, since the start of the run may already have shown it and closed it as
        // done.
        Records.Records.Single(r => r.ID == "TUT101").Done = false;

        LandOnAFreshPoint();

        Assert.True(Popup.IsShowing);
        Assert.Equal("TUT101", Popup.CurrentFTUEID);
        Assert.True(Master.IsGamePaused);
        // The pause flag is up at once, while the time scale may need further frames to reach 0.
        StepUntil(() => Time.TimeScale == 0f, 200);
        Assert.Equal([("FTUE_Start", "TUT101")], TutorialEvents());

        CloseAnyStep();
        Assert.True(Done("TUT101"));
        Assert.Equal([("FTUE_Start", "TUT101"), ("FTUE_End", "TUT101")], TutorialEvents());

        LandOnAFreshPoint();
        Assert.False(Popup.IsShowing);
        Assert.Empty(Popup.FTUEQueue);
    }

    [Fact]
    public void The_continue_button_waits_its_delay_in_real_time_while_the_game_stands_still()
    {
        StartRun();
        Master.AddToFTUEQueue("TUT105");
        Master.ShowFTUE();
        var shownAt = Time.RealtimeSinceStartup;

        Host.StepUntil(() => Popup.CanContinue, 400);

        // The delay is about 2.8 seconds of real time, with a little room for whole frames. As the
        // time scale is 0 at the end, scaled time could not have measured it.
        Assert.InRange(Time.RealtimeSinceStartup - shownAt, 2.79f, 2.85f);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Steps_queued_before_a_landing_show_one_per_landing_in_their_order()
    {
        StartRun();
        // Closes TUT101 so that the landing adds no step of its own, and reopens the rest so that
        // TUT103 and TUT104 can be queued.
        foreach (var r in Records.Records) r.Done = r.ID == "TUT101";
        Master.AddToFTUEQueue("TUT103");
        Master.AddToFTUEQueue("TUT104");

        LandOnAFreshPoint();
        Assert.Equal("TUT103", Popup.CurrentFTUEID);
        CloseAnyStep();
        Assert.False(Popup.IsShowing);

        LandOnAFreshPoint();
        Assert.Equal("TUT104", Popup.CurrentFTUEID);
    }

    /// <summary>
    /// The current run is the ended ones plus one: 0 ended makes it run 1, short of the preferred
    /// 2, while 1 ended reaches it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_step_for_the_second_run_is_not_queued_in_the_first(int endedRuns, bool queued)
    {
        StartRun(endedRuns);
        Popup.FTUEs.Single(f => f.ID == "TUT105").PreferToShowAtRound = 2;

        Master.AddToFTUEQueue("TUT105");

        Assert.Equal(queued, Popup.FTUEQueue.Any(f => f.ID == "TUT105"));
    }

    [Theory]
    [InlineData("TUT999")]
    [InlineData("")]
    public void Unknown_steps_are_ignored(string id)
    {
        StartRun();
        Master.AddToFTUEQueue(id);
        Assert.Empty(Popup.FTUEQueue);
    }

    [Fact]
    public void Closing_with_no_step_on_screen_sends_nothing_changes_nothing_and_resumes()
    {
        StartRun();
        Popup.CurrentFTUEID = "";
        // Paused by hand, so that there is something for Hide to resume.
        Master.PauseGame();
        var before = Records.Records.Select(r => r.Done).ToList();

        Popup.Hide();
        StepUntil(() => !Master.IsGamePaused, 400);

        Assert.Empty(TutorialEvents());
        Assert.Equal(before, Records.Records.Select(r => r.Done));
    }

    [Fact]
    public void The_obstacle_watcher_rides_with_the_character_and_queues_its_step_once()
    {
        StartRun();
        var watcher = Popup.module;
        Assert.Equal("TUT102", watcher.ID);
        var detection = watcher.Module!.GetComponent<FTUEDetection>()!;
        Host.StepFrames(2);
        Assert.Equal(Player.Transform.Position2D, detection.Transform.Position2D);

        var spikes = new GameObject("Spikes") { Tag = "DeathObstacle" };
        // Stays 3 units beside the character for several frames, yet the queue may hold the step
        // only once.
        spikes.Transform.Position = Player.Transform.Position + new Vector3(3f, 0f, 0f);
        spikes.AddComponent<Engine.Physics.CircleCollider2D>().IsTrigger = true;
        Host.StepFrames(3);

        Assert.True(detection.PrikleStarDetected);
        Assert.Single(Popup.FTUEQueue, f => f.ID == "TUT102");
    }

    /// <summary>
    /// Sets up the run itself because StartRun would replace the records with fresh ones; the done
    /// marks must be there before the level loads.
    /// </summary>
    [Fact]
    public void A_done_obstacle_step_spawns_no_watcher()
    {
        Prefs.DeleteAll();
        AccountManager.Instance!.FTUEs = new FTUERecords();
        foreach (var r in AccountManager.Instance.FTUEs.Records) r.Done = true;
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Host.StepFrames(2);

        Assert.Null(Popup.module.Module);
        var watchers = new List<FTUEDetection>();
        Host.Runtime.CollectActive(watchers);
        Assert.Empty(watchers);
    }
}
