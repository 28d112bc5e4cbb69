/*
 * Plays runs to their death and reads what was sent to the test transport. StartRun loads the main
 * level on the host from the base class and empties the event list, a test then sets the run's
 * figures, and Die kills the player and waits for the end screen. RunEnds picks the reports out of
 * the recorded events. The ink expected is the score times the combo bonus, so 120 with a bonus of
 * 3 gives 360.
 */
using System.Text.Json.Nodes;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Hud;

/// <summary>The run's end as the backend sees it: the "Run_End" event and the saved player record.</summary>
public class RunEndReportTests : GameTest
{
    /// <summary>
    /// Looked up on each use, so it follows the scene loaded last; it is usable only after
    /// StartRun.
    /// </summary>
    GameMaster Master => GameMaster.Instance!;
    PlayerController Player => PlayerController.Instance!;

    void StartRun()
    {
        // Preferences are wiped first, so nothing stored earlier, such as a revive credit, reaches
        // the new run.
        Prefs.DeleteAll();
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        GameHarness.MarkTutorialSeen();
        Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Host.StepFrames(5);
        // Events sent while the level was starting are dropped, so a test sees only those of its
        // own run.
        Transport.Events.Clear();
    }

    void Die(PlayerDeathCause cause)
    {
        Player.PlayerDeadProcess(cause);
        StepUntil(() => Master.endScreen!.IsShown, 120);
    }

    /// <summary>
    /// The "data" field holds JSON written as a string inside the body, so it has to be taken out
    /// as text and parsed again.
    /// </summary>
    List<JsonObject> RunEnds() => Transport.Events.Where(e => e.EventName == "Run_End")
        .Select(e => JsonNode.Parse(e.Body["data"]!.GetValue<string>())!.AsObject()).ToList();

    [Theory]
    [InlineData(PlayerDeathCause.DeathObstacle, "DeathObstacle")]
    [InlineData(PlayerDeathCause.KillVolume, "KillVolume")]
    [InlineData(PlayerDeathCause.OutOfEnergy, "OutOfEnergy")]
    public void The_run_end_report_names_the_cause_and_carries_the_runs_figures(PlayerDeathCause cause, string name)
    {
        StartRun();
        Master.playerScore = 120f;
        Master.maxComboBonus = 3;
        Master.HighestCombo = 14;
        Die(cause);

        var report = Assert.Single(RunEnds());
        // Keys are compared in sequence, so adding, renaming or reordering a field fails here.
        Assert.Equal(
            ["run_id", "cause", "retry_count", "distance", "highest_combo", "bonus", "ink_gained"],
            report.Select(kv => kv.Key));
        Assert.Equal(Master.RunId, (int)report["run_id"]!);
        Assert.Equal(name, (string)report["cause"]!);
        Assert.Equal(0, (int)report["retry_count"]!);
        Assert.Equal(14, (int)report["highest_combo"]!);
        Assert.Equal(3, (int)report["bonus"]!);
        Assert.Equal(360, (int)report["ink_gained"]!);
        Assert.Contains("Death by:" + name, LogLines(LogLevel.Info));
    }

    [Fact]
    public void A_second_end_after_a_revive_reports_the_revive_and_the_runs_whole_ink()
    {
        StartRun();
        Master.playerScore = 120f;
        Master.maxComboBonus = 3;
        Die(PlayerDeathCause.KillVolume);
        // A stored credit lets the revive go ahead without a video.
        Prefs.SetInt("ReviveCredits", 1);
        Master.RevivePlayer();
        Host.StepFrames(10);
        Master.playerScore = 150f;
        Die(PlayerDeathCause.DeathObstacle);

        var reports = RunEnds();
        Assert.Equal(2, reports.Count);
        Assert.Equal(1, (int)reports[1]["retry_count"]!);
        // 150 * 3 = 450 is the whole run's ink, not the 90 earned by the 30 points scored after
        // the revive.
        Assert.Equal(450, (int)reports[1]["ink_gained"]!);
        Assert.Equal((int)reports[0]["run_id"]!, (int)reports[1]["run_id"]!);
    }

    [Fact]
    public void After_a_logged_in_run_the_backend_holds_the_new_coins_and_records()
    {
        Transport.AccountExists = true;
        Transport.UserData["DataVersion"] = "1";
        Transport.UserData["PlayerData"] = RecordJson.Write(new PlayerData
        {
            firstTime = false, PlayerTotalInkCoin = 50, SavedHighestJumpScore = 30, SavedLongestDistanceScore = 5f, PlayerRounds = 4,
        });
        ServerAPIError? status = null;
        // Login comes before the run, so that the stored record is what the run adds to: 50 coins
        // plus 120 * 2 = 240 makes 290, and 4 rounds become 5.
        AccountManager.Instance!.DeviceLoginOrCreateAccount(s => status = s);
        StepUntil(() => status is not null);
        Assert.Equal(ServerAPIError.SUCCESS, status);

        StartRun();
        Master.playerScore = 120f;
        Master.maxComboBonus = 2;
        Die(PlayerDeathCause.KillVolume);
        var distance = Master.playerDistanceTravelled;
        // Saving takes further frames after the end screen shows, so the test waits for the new
        // coin total to appear in the stored text before reading the record.
        StepUntil(() => Transport.UserData["PlayerData"].Contains("\"PlayerTotalInkCoin\":290"), 900, "the new coins never reached the backend");

        Assert.True(RecordJson.TryRead<PlayerData>(Transport.UserData["PlayerData"], out var saved, out _));
        Assert.Equal(290, saved!.PlayerTotalInkCoin);
        Assert.Equal(120, saved.SavedHighestJumpScore);
        // The distance flown is not fixed by the test, so the expected record is whichever is
        // larger, the old 5 or this run's.
        Assert.Equal(Math.Max(5f, distance), saved.SavedLongestDistanceScore);
        Assert.Equal(5, saved.PlayerRounds);
        var report = Assert.Single(RunEnds());
        Assert.Equal(Master.RunId, (int)report["run_id"]!);
        Assert.Equal("KillVolume", (string)report["cause"]!);
        Assert.Equal(240, (int)report["ink_gained"]!);
    }
}
