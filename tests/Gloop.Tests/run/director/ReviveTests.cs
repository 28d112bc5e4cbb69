/*
 * Checks what a revive restores, what it costs and when it is refused. A typical test takes a
 * Settled game, kills the player with Die, puts credits in the "ReviveCredits" preference and
 * calls RevivePlayer or the confirmation that leads to it. A stored credit revives directly and
 * ignores the run's limit; without one a video is needed, and the limit applies. The telemetry
 * class at the end runs on GameTest instead and looks at the events sent when a video is asked
 * for.
 */
using System.Numerics;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Run;

public class ReviveTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static GameHarness Settled()
    {
        var game = new GameHarness();
        game.Step(5);
        return game;
    }

    /// <summary>
    /// Read afresh each time, so it is the record of the game running now.
    /// </summary>
    static PlayerData Data => AccountManager.Instance!._Data;

    static void Die(GameHarness game)
    {
        game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        // Waits for the end screen, so that a following revive starts from a finished death.
        Assert.True(game.Host.StepUntil(() => game.Master.endScreen!.IsShown, 120));
    }

    /// <summary>
    /// The toast template is not in this list: it comes back empty while no toast has been shown.
    /// </summary>
    static List<PopupText> Toasts() => EngineObject.FindObjectsOfType<PopupText>();

    [Fact]
    public void A_death_counts_a_round_and_marks_the_record_a_revive_takes_the_round_back_and_the_next_death_counts_again()
    {
        using var game = Settled();
        // Counts are compared with this starting value, so death, revive and death again must add
        // one round in total, not two.
        var rounds = Data.PlayerRounds;
        Assert.False(AccountManager.Instance!.HasMarkedRecords);
        Die(game);
        Assert.Equal(rounds + 1, Data.PlayerRounds);
        Assert.True(AccountManager.Instance.HasMarkedRecords);

        Prefs.SetInt("ReviveCredits", 1);
        game.Master.RevivePlayer();
        Assert.Equal(rounds, Data.PlayerRounds);
        game.Step(10);
        Die(game);
        Assert.Equal(rounds + 1, Data.PlayerRounds);
    }

    [Fact]
    public void A_stored_credit_revives_on_the_nearest_free_point_above_with_the_wall_150_below_and_hides_the_boards()
    {
        using var game = Settled();
        var master = game.Master;
        // The scene may have no wall, so one is made to have a position to check.
        var wall = master.redWall ?? (master.redWall = new GameObject("TestWall"));
        var diedAt = game.Player.Transform.Position;
        // The expected point is looked up before the death, from where the player stands, with the
        // tag a revive should search for.
        var expected = GameMaster.FindNearestObjWithTag(game.Player.GameObject, "JumpPoint");
        Assert.NotNull(expected);
        Prefs.SetInt("ReviveCredits", 3);
        Die(game);
        // Opened on purpose, so that the check below shows the revive closing it.
        master.scoreboard!.GameObject.SetActive(true);

        master.RevivePlayer();

        // One revive takes the whole store of three, not a single credit.
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
        Assert.Same(expected, game.Player.lockedOnObject);
        Assert.True(game.Player.Transform.Position.Y >= diedAt.Y + master.ReviveOffset);
        Assert.False(game.Player.playerDead);
        Assert.True(master.JustRevived);
        Assert.Equal(1, master.ReviveCount);
        Assert.Equal(game.Player.Transform.Position.Y - 150f, wall.Transform.Position.Y, 3);
        Assert.Equal(master.Transform.Position.X, wall.Transform.Position.X, 3);
        Assert.False(master.endScreen!.IsShown);
        Assert.False(master.scoreboard.GameObject.ActiveSelf);
        // IsShown turns false at once, but the panel is switched off only when its fade has
        // finished, hence the extra frames.
        game.Step(30);
        Assert.False(master.endScreen.panel!.ActiveSelf); // faded out and put away
    }

    [Fact]
    public void A_revived_run_keeps_its_figures()
    {
        using var game = Settled();
        var master = game.Master;
        master.playerScore = 77f;
        master.currentComboAmount = 6;
        master.maxComboBonus = 2;
        Die(game);
        Prefs.SetInt("ReviveCredits", 1);
        master.RevivePlayer();
        Assert.Equal(77f, master.playerScore);
        Assert.Equal(6, master.currentComboAmount);
        Assert.Equal(2, master.maxComboBonus);
        // The test never sets HighestCombo; the 6 is taken over from currentComboAmount.
        Assert.Equal(6, master.HighestCombo);
    }

    [Theory]
    [InlineData(null, "Only 1 reward Ad can be watched per run")] // the scene's limit without downloaded settings
    [InlineData(3, "Only 3 reward Ad can be watched per run")]
    public void At_the_limit_asking_for_a_revive_says_so_with_the_limits_number(int? limit, string message)
    {
        using var game = Settled();
        // With null the settings are left alone, so the limit is the scene's own, 1.
        if (limit is { } l) AccountManager.Instance!.globalSettings = new Globals { ReviveLimiter = l };
        Die(game);
        // Putting the count exactly at the limit is enough for the next request to be refused.
        game.Master.ReviveCount = game.Master.ReviveLimit;

        game.Master.ShowRewardVideonConfirm();

        var toast = Assert.Single(Toasts());
        Assert.Equal(message, toast.Text!.Content);
        Assert.Same(game.Master.PopupTemplate!.Transform.Parent, toast.Transform.Parent);
        Assert.False(game.Master.RewardVideoConfirm!.IsShown);
    }

    [Fact]
    public void Under_the_limit_the_confirmation_opens_with_revive_as_its_only_yes()
    {
        using var game = Settled();
        Die(game);
        var confirm = game.Master.RewardVideoConfirm!;
        Assert.False(confirm.IsShown);
        // Opening the confirmation must clear earlier listeners. If this one survived, the count
        // would be 2 and the Invoke below would throw.
        confirm.YesBtn!.OnClick.AddListener(() => throw new InvalidOperationException("a stale listener"));

        game.Master.ShowRewardVideonConfirm();

        Assert.True(confirm.IsShown);
        Assert.Equal(1, confirm.YesBtn.OnClick.ListenerCount);
        Assert.Empty(Toasts());
        // The credit makes "yes" revive at once, with no ad manager needed.
        Prefs.SetInt("ReviveCredits", 1);
        confirm.YesBtn.OnClick.Invoke();
        Assert.False(game.Player.playerDead);
        Assert.False(confirm.IsShown);
    }

    [Fact]
    public void A_stored_credit_still_revives_past_the_limit()
    {
        using var game = Settled();
        Die(game);
        // Five is far past the scene's limit of 1, yet the credit is accepted and the count goes
        // on to 6.
        game.Master.ReviveCount = 5;
        Prefs.SetInt("ReviveCredits", 1);
        game.Master.RevivePlayer();
        Assert.False(game.Player.playerDead);
        Assert.Equal(6, game.Master.ReviveCount);
    }

    [Fact]
    public void Without_a_credit_or_an_ad_manager_a_revive_does_nothing_and_the_confirmation_stays_open()
    {
        using var game = Settled();
        Die(game);
        game.Master.ShowRewardVideonConfirm();
        var rounds = Data.PlayerRounds;

        // Nothing may change halfway: no round is taken back and no revive counted, and both
        // screens stay up so the player can choose again.
        game.Master.RewardVideoConfirm!.YesBtn!.OnClick.Invoke();

        Assert.True(game.Player.playerDead);
        Assert.Equal(0, game.Master.ReviveCount);
        Assert.Equal(rounds, Data.PlayerRounds);
        Assert.True(game.Master.RewardVideoConfirm.IsShown);
        Assert.True(game.Master.endScreen!.IsShown);
    }

    [Fact]
    public void A_reward_adds_a_credit_and_the_revive_it_makes_uses_every_credit()
    {
        using var game = Settled();
        Die(game);
        Prefs.SetInt("ReviveCredits", 2);
        // The reward raises 2 credits to 3, and the revive that follows at once spends them all.
        game.Master.OnRewardVideoSuccessCallback();
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
        Assert.False(game.Player.playerDead);
    }

    [Fact]
    public void A_negative_credit_count_is_repaired_when_the_run_starts_and_credits_can_be_added()
    {
        using var game = new GameHarness(loadMainLevel: false);
        // Set before the level loads, because loading is what repairs it. Without the repair,
        // adding 2 to -4 would leave -2 and no revive to use.
        Prefs.SetInt("ReviveCredits", -4);
        game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
        game.Master.AddReviveCredits(2);
        Assert.Equal(2, Prefs.GetInt("ReviveCredits"));
    }
}

/// <summary>The rewarded-video click event needs the analytics sender, which needs the backend manager.</summary>
public class ReviveTelemetryTests : GameTest
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Asking_for_a_video_revive_reports_the_click_with_the_run_id_when_the_settings_say_so(bool send, int events)
    {
        // Wiping the preferences leaves no credit, so RevivePlayer below has to ask for a video,
        // which is the path that reports the click.
        Prefs.DeleteAll();
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        GameHarness.MarkTutorialSeen();
        Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Host.StepFrames(5);
        var master = GameMaster.Instance!;
        // The settings are replaced after the level has loaded and before the revive, which reads
        // the flag when it is called.
        AccountManager.Instance!.globalSettings = new Globals { ReviveLimiter = 1, SendRewardAdClickEvent = send };
        Transport.Events.Clear();

        master.RevivePlayer();

        var clicks = Transport.Events.Where(e => e.EventName == "RewardedAdClick").ToList();
        Assert.Equal(events, clicks.Count);
        // Here "data" is the bare run id as a number, not JSON text as in the run's end report.
        if (events > 0) Assert.Equal(master.RunId, clicks[0].Body["data"]!.GetValue<int>());

        master.ReviveCount = 1; // at the limit nothing is asked for
        master.RevivePlayer();
        // The total is the same as before the second call, so the refused request sent no click
        // even with the setting on.
        Assert.Equal(events, Transport.Events.Count(e => e.EventName == "RewardedAdClick"));
    }
}
