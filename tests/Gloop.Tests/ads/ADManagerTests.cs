/*
 * Drives ADManager through set-up, loading, showing, rewards and failures against a FakeMediation,
 * checking the analytics events, log lines and load counts that result. The constructor builds the
 * manager for each test, and Ready brings it to the point where a first video is loaded. The fake
 * raises its events on another thread, so a test raises an event, steps the host to let the
 * manager handle it on the main thread, and only then asserts. Several tests also assert before
 * the step, to prove that nothing ran early. Sent turns the transport's recorded events into name
 * and data pairs for comparison.
 */
using AdMediation;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Ads;

public class ADManagerTests : GameTest
{
    readonly FakeMediation sdk = new();
    readonly ADManager ads;

    /// <summary>
    /// The settings go in first because SetupAd takes the game id from them. The fake is assigned
    /// before the first step, so the manager runs no frame without it.
    /// </summary>
    public ADManagerTests()
    {
        AccountManager.Instance!.globalSettings = new Globals
        {
            GameID = new Game_ID { Google = "gloop-google" },
            SendRewardAdShownEvent = true,
        };
        var go = new GameObject("ADManager");
        ads = go.AddComponent<ADManager>();
        ads.mediation = sdk;
        Host.Step();
    }

    /// <summary>
    /// Rebuilt from the transport on each read, so it reflects events sent since the last look.
    /// ToString on a JSON string node gives the bare text without quotes, which is why an empty
    /// payload compares equal to "".
    /// </summary>
    List<(string Name, string Data)> Sent =>
        Transport.Events.Select(e => (e.EventName, e.Body["data"]!.ToString())).ToList();

    /// <summary>Set up, initialised and the first video loaded, with all of it handed over.</summary>
    FakeRewardedAd Ready()
    {
        ads.SetupAd();
        sdk.CompleteInitialization();
        Host.Step();
        // The first load sends no RewardVideoLoaded event, so a test that starts from here still
        // finds Sent empty.
        sdk.Ad.RaiseLoaded();
        Host.Step();
        Assert.True(ads.firstRewardedAdLoaded);
        return sdk.Ad;
    }

    [Fact]
    public void Set_up_initialises_with_the_global_game_id_and_loads_once_the_completion_reaches_the_main_thread()
    {
        ads.SetupAd();
        Assert.Equal(["gloop-google"], sdk.GameIds);
        // The ad can be read already, before initialisation completes, because SetupAd itself
        // creates it; only the load waits for the completion.
        Assert.Equal("rewardedVideo", sdk.Ad.AdUnitId);
        sdk.CompleteInitialization();
        Assert.Equal(0, sdk.Ad.Loads); // still waiting for the main thread
        Host.Step();
        Assert.Equal(1, sdk.Ad.Loads);
        Assert.Contains("[ADManager.InitializationComplete] Mediation initialization completed.", LogLines(LogLevel.Info));
        sdk.CompleteInitialization(); // the handler has let go
        Host.Step();
        Assert.Equal(1, sdk.Ad.Loads);
    }

    [Fact]
    public void The_first_load_only_sets_the_flag_on_the_main_thread_and_later_loads_send_RewardVideoLoaded()
    {
        ads.SetupAd();
        sdk.CompleteInitialization();
        Host.Step();
        sdk.Ad.RaiseLoaded();
        Assert.False(ads.firstRewardedAdLoaded);
        Host.Step();
        Assert.True(ads.firstRewardedAdLoaded);
        Assert.Empty(Sent);
        // The same event raised a second time takes the other path: the flag is already set, so
        // this load is reported.
        sdk.Ad.RaiseLoaded();
        Host.Step();
        Assert.Equal([("RewardVideoLoaded", "")], Sent);
        Assert.Contains("[ADManager.RewadedAdLoaded] RewardedAd loaded", LogLines(LogLevel.Info));
    }

    [Theory]
    [InlineData(AdState.Unloaded)]
    [InlineData(AdState.Loading)]
    [InlineData(AdState.Showing)]
    public void A_show_request_without_a_loaded_video_does_nothing_and_never_calls_back(AdState state)
    {
        var ad = Ready();
        // Overrides the Loaded state that Ready left, since the show request is decided on the
        // ad's state at that moment.
        ad.State = state;
        var called = 0;
        ads.ShowrRewardedAd(() => called++);
        // A reward raised after the refused request shows that its callback was not kept for
        // later.
        ad.RaiseRewarded();
        Host.Step();
        Assert.Equal(0, ad.Shows);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_reward_calls_exactly_the_callback_of_the_latest_show_on_the_main_thread_and_sends_RewardedAdCompleted()
    {
        var ad = Ready();
        int first = 0, second = 0;
        ads.ShowrRewardedAd(() => first++);
        Assert.Equal(1, ad.Shows);
        ad.RaiseShown();
        ad.RaiseRewarded();
        // The reward has been raised but no frame has run, so the callback is still waiting for
        // the main thread.
        Assert.Equal(0, first);
        Host.Step();
        Assert.Equal(1, first);
        // Showing and the load that follows it moved the state away from Loaded, and a request in
        // another state is ignored. Setting it directly makes the second show possible without
        // raising a Loaded event.
        ad.State = AdState.Loaded;
        ads.ShowrRewardedAd(() => second++);
        ad.RaiseRewarded();
        Host.Step();
        // The second reward leaves first at 1, so a new show replaces the earlier callback instead
        // of adding to it.
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(2, Sent.Count(e => e == ("RewardedAdCompleted", "")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shown_starts_the_next_load_at_once_and_sends_RewardedAdShown_only_when_the_settings_say_so(bool send)
    {
        AccountManager.Instance!.globalSettings!.SendRewardAdShownEvent = send;
        var ad = Ready();
        ads.ShowrRewardedAd(() => { });
        // Counted after Ready, which has already loaded once, so the check below measures just the
        // load that Shown starts.
        var loads = ad.Loads;
        ad.RaiseShown();
        Host.Step();
        Assert.Equal(loads + 1, ad.Loads);
        Assert.Equal(send, Sent.Contains(("RewardedAdShown", "")));
        Assert.Contains("[ADManager.RewardedAdShown] Ad shown!", LogLines(LogLevel.Info));
    }

    [Fact]
    public void A_failed_load_sends_the_message_logs_the_error_and_is_tried_again_later_backing_off()
    {
        ads.SetupAd();
        sdk.CompleteInitialization();
        Host.Step();
        sdk.Ad.RaiseFailedToLoad("No video is available at the moment.");
        Host.Step();
        Assert.Equal([("RewardedAdFailedLoad", "No video is available at the moment.")], Sent);
        Assert.Equal(["[ADManager.RewardedAdFailedLoad] Failed to load RewardedAd!", "[ADManager.RewardedAdFailedLoad] No video is available at the moment."],
            LogLines(LogLevel.Error));
        Assert.False(ads.firstRewardedAdLoaded);

        // Real time, not game time: a paused game still gets its video.
        Time.TimeScale = 0f;
        // The first retry must fall between these two checks: not within 9 * 60 = 540 further
        // frames, but by the time 120 more have passed.
        Host.StepFrames(60 * 9);
        Assert.Equal(1, sdk.Ad.Loads);
        Host.StepFrames(60 * 2);
        Assert.Equal(2, sdk.Ad.Loads);
        sdk.Ad.RaiseFailedToLoad("again");
        // After a second failure in a row, 900 frames are still too few and 1260 are enough, which
        // brackets a wait of double the first one.
        Host.StepFrames(60 * 15);
        Assert.Equal(2, sdk.Ad.Loads); // twice as long this time
        Host.StepFrames(60 * 6);
        Assert.Equal(3, sdk.Ad.Loads);
        sdk.Ad.RaiseLoaded();
        Host.Step();
        Assert.True(ads.firstRewardedAdLoaded);
    }

    [Fact]
    public void A_failed_show_sends_the_message_never_calls_back_ignores_later_requests_and_loads_again_later()
    {
        var ad = Ready();
        var called = 0;
        ads.ShowrRewardedAd(() => called++);
        var loads = ad.Loads;
        ad.RaiseFailedToShow("The video could not be played.");
        Host.Step();
        Assert.Equal([("RewardedAdFailedShow", "The video could not be played.")], Sent);
        Assert.Equal(AdState.Unloaded, ads.GetRewardAdStatus());
        // The failure left the ad Unloaded, so this request is turned away: Shows stays at 1 and
        // the callback stays unused.
        ads.ShowrRewardedAd(() => called++);
        Assert.Equal(1, ad.Shows);
        Assert.Equal(loads, ad.Loads);
        Assert.Equal(0, called);
        // The replacement load is not immediate, as the unchanged count above shows; it arrives
        // within 660 frames, like the first retry after a failed load.
        Host.StepFrames(60 * 11);
        Assert.Equal(loads + 1, ad.Loads);
    }

    [Fact]
    public void A_failed_initialisation_sends_the_description_and_logs_the_error()
    {
        ads.SetupAd();
        var error = new AdError(AdErrorCode.InitializationFailed, "The mediation servers refused to start the game gloop-google.");
        sdk.FailInitialization(error);
        Host.Step();
        // The event carries the whole error as text, not just its message as the load and show
        // failures do.
        Assert.Equal([("MediationInitializationFailed", error.ToString())], Sent);
        Assert.Contains(LogLines(LogLevel.Error), l => l.Contains("Mediation Initialization Failed"));
        Assert.Equal(0, sdk.Ad.Loads);
        Assert.False(ads.firstRewardedAdLoaded);
    }

    [Fact]
    public void A_second_set_up_starts_over_without_answering_twice()
    {
        ads.SetupAd();
        ads.SetupAd();
        Assert.Equal(2, sdk.Ads.Count);
        sdk.CompleteInitialization();
        Host.Step();
        // One completion answers both set-ups, yet only the newest ad loads. The late failure
        // raised on the first ad must produce no event either, so the manager no longer listens to
        // it.
        Assert.Equal(0, sdk.Ads[0].Loads);
        Assert.Equal(1, sdk.Ads[1].Loads);
        sdk.Ads[0].RaiseFailedToLoad("stale");
        Host.Step();
        Assert.Empty(Sent);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        var second = new GameObject("ADManager2").AddComponent<ADManager>();
        // The duplicate is checked after a frame has run, which gives its removal time to take
        // effect.
        Host.Step();
        Assert.Same(ads, ADManager.instance);
        Assert.True(second.IsDestroyed);
    }
}
