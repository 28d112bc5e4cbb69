/*
 * Plays whole runs with the house mediation to check when a watched video revives the character.
 * Run builds a game, installs the ads and offers the common steps: wait for a video, die, open the
 * confirmation and accept it. Waiting goes through Until, because the service answers on its own
 * threads while the host steps frames. The tests then follow the video to its end, close it early,
 * make it fail, or leave the choice to the autopilot, and look at the revive count, stored credits
 * and time scale.
 */
using AdMediation;
using Engine;

namespace Gloop.Tests.Ads;

/// <summary>A run revived by watching the house video: the whole road from the end screen to the climb going on.</summary>
public class RewardedReviveTests
{
    /// <summary>
    /// Latencies of zero keep the waits short, the two-second video is long enough to be closed
    /// midway, and the fixed seed keeps random choices the same between runs. Tests vary it using
    /// "with".
    /// </summary>
    static readonly MediationSettings Quick = new()
    {
        InitializationLatency = TimeSpan.Zero,
        LoadLatency = TimeSpan.Zero,
        VideoLength = TimeSpan.FromSeconds(2),
        Seed = 1,
    };

    sealed class Run : IDisposable
    {
        /// <summary>
        /// Created by the field initialiser, so the game and its AccountManager exist before the
        /// constructor body uses them.
        /// </summary>
        public readonly GameHarness Game = new();
        public readonly HouseAdScreen Screen;
        public readonly ADManager Ads;

        public Run(MediationSettings settings)
        {
            AccountManager.Instance!.globalSettings = new Globals { GameID = new Game_ID { Google = "gloop" }, ReviveLimiter = 1 };
            Ads = AdSetup.Install(new HouseAdMediation(settings));
            // Read after Install, which puts the screen in place.
            Screen = AdSetup.Screen!;
            Ads.SetupAd();
            Game.Step(5);
        }

        public GameMaster Master => Game.Master;

        /// <summary>Frames until the condition holds, giving the service's threads a moment each frame.</summary>
        public bool Until(Func<bool> condition, int frames = 600) => Game.Host.StepUntil(() =>
        {
            if (condition()) return true;
            // Headless frames can pass far faster than real time, so without this pause the frame
            // budget could run out before the service's threads have answered.
            Thread.Sleep(1);
            return false;
        }, frames);

        public void DieAndAskForTheVideo()
        {
            // The video has to be ready before the death, or accepting the offer would have
            // nothing to show.
            Assert.True(Until(() => Ads.GetRewardAdStatus() == AdState.Loaded, 5000), "no video loaded");
            Game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
            Assert.True(Game.Host.StepUntil(() => Master.endScreen!.IsShown, 120));
            Master.ShowRewardVideonConfirm();
            Assert.True(Master.RewardVideoConfirm!.IsShown);
            Master.RewardVideoConfirm.YesBtn!.OnClick.Invoke();
            Assert.True(Screen.IsShowing);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_death_is_revived_by_a_video_watched_to_the_end_while_the_run_stands_still()
    {
        using var run = new Run(Quick);
        run.DieAndAskForTheVideo();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Engine.Audio.AudioListener.Volume);
        Assert.False(run.Master.RewardVideoConfirm!.IsShown);
        // Taken once the pause is in force, so any game time that passes during the video would
        // show up in the comparison below.
        var gameTime = Time.TimeSinceStart;

        Assert.True(run.Until(() => !run.Game.Player.playerDead, 60 * 3), "the reward did not revive");
        Assert.True(run.Screen.SecondsWatched >= 2f);
        Assert.Equal(gameTime, Time.TimeSinceStart); // the run stood still while the video played
        Assert.Equal(1, run.Master.ReviveCount);
        Assert.Equal(0, Prefs.GetInt("ReviveCredits")); // the credit the video granted was spent on this revive

        // The reward revives the character while the video screen is still open; time scale, fixed
        // step and volume return only on closing.
        run.Screen.OnCloseClick();
        Assert.False(run.Screen.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        Assert.Equal(1f, Engine.Audio.AudioListener.Volume);
        run.Game.Step(30);
        Assert.False(run.Master.endScreen!.IsShown);
        Assert.True(run.Until(() => run.Ads.GetRewardAdStatus() == AdState.Loaded, 5000), "the next video was not loaded");
    }

    [Fact]
    public void Closing_before_the_end_warns_first_then_closes_without_a_revive()
    {
        using var run = new Run(Quick);
        run.DieAndAskForTheVideo();
        // Thirty frames fall well short of the two-second video, so the first close click meets an
        // unfinished one and only warns.
        run.Game.Step(30);
        run.Screen.OnCloseClick();
        Assert.True(run.Screen.IsShowing); // only a warning
        run.Screen.OnCloseClick();
        Assert.False(run.Screen.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        run.Game.Step(60 * 3);
        Assert.True(run.Game.Player.playerDead);
        Assert.True(run.Master.endScreen!.IsShown);
        Assert.Equal(0, run.Master.ReviveCount);
        Assert.Equal(0, Prefs.GetInt("ReviveCredits"));
    }

    [Fact]
    public void A_video_that_fails_to_show_revives_nothing_and_the_game_is_not_left_paused()
    {
        using var run = new Run(Quick with { ShowFails = true });
        // ShowFails affects showing alone, so a video still loads. The steps are spelled out here
        // because DieAndAskForTheVideo asserts that the screen opens, which must not happen in
        // this case.
        Assert.True(run.Until(() => run.Ads.GetRewardAdStatus() == AdState.Loaded, 5000));
        run.Game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        Assert.True(run.Game.Host.StepUntil(() => run.Master.endScreen!.IsShown, 120));
        run.Master.ShowRewardVideonConfirm();
        run.Master.RewardVideoConfirm!.YesBtn!.OnClick.Invoke();
        run.Game.Step(120);
        Assert.False(run.Screen.IsShowing);
        Assert.True(run.Game.Player.playerDead);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(AdState.Unloaded, run.Ads.GetRewardAdStatus());
    }

    [Theory]
    [InlineData(1.0, 0, true)]  // no credit, a video ready: it watches to the end
    [InlineData(0.0, 0, false)] // no video ever: it tries again
    [InlineData(1.0, 2, false)] // a stored credit comes first, the video is left for later
    public void The_autopilot_watches_the_video_to_revive_only_when_one_is_offered_and_no_credit_is_stored(double fill, int credits, bool watches)
    {
        using var run = new Run(Quick with { FillRate = fill });
        Autopilot.Attach(run.Game.Host);
        // With a fill rate of 0 no video ever loads, so waiting for one would use up its frames
        // and fail.
        if (fill > 0) Assert.True(run.Until(() => run.Ads.GetRewardAdStatus() == AdState.Loaded, 5000));
        Prefs.SetInt("ReviveCredits", credits);
        // Kept to tell the two outcomes apart: a revive continues under this same director, while
        // trying again brings a new instance.
        var first = run.Master;
        run.Game.Player.PlayerDeadProcess(PlayerDeathCause.KillVolume);
        var watched = false;
        Assert.True(run.Until(() =>
        {
            // Gathered on each pass, since the screen has closed again by the time the wait ends.
            watched |= run.Screen.IsShowing;
            // Waiting for the screen to close as well means the time scale checked at the end is
            // the one after the video.
            var revived = GameMaster.Instance == first && first.ReviveCount == 1 && !run.Screen.IsShowing;
            var triedAgain = GameMaster.Instance is { } m && m != first;
            return revived || triedAgain;
        }, 60 * 120)); // generous: the service's events cross threads, which a loaded machine can hold up for seconds
        Assert.Equal(watches, watched);
        // Checked apart from watching because a stored credit revives too: with fill 1.0 and 2
        // credits, watched is false but the same director counts one revive. With fill 0.0 both
        // are false.
        Assert.Equal(fill > 0, GameMaster.Instance == first && first.ReviveCount == 1);
        Assert.Equal(1f, Time.TimeScale);
    }
}
