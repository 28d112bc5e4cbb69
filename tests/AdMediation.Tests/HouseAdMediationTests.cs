/*
 * Runs the rewarded-ad service through its life: initialise, load, show, then the presentation's
 * Complete and Close. Started and Loaded bring a service to a known point; a test goes on from
 * there, plays the viewer through the RecordingPresenter and checks the placement's state and the
 * events in the EventLog. Events can come on a thread of the service, so a test first waits with
 * WaitFor, whose count is the running total since the log was made, "init" included. Settled
 * covers the opposite need, that nothing more arrives. Latencies are zero, or stepped by hand
 * through a ManualTime.
 */
using AdMediation;

namespace AdMediation.Tests;

public class HouseAdMediationTests
{
    /// <summary>
    /// Zero latencies let tests without a ManualTime finish at once; a test that needs another
    /// value copies this with a "with" expression, leaving the shared instance unchanged.
    /// </summary>
    static readonly MediationSettings Instant = new()
    {
        InitializationLatency = TimeSpan.Zero,
        LoadLatency = TimeSpan.Zero,
        Seed = 7,
    };

    /// <summary>
    /// The log subscribes before Initialize, so the first event can't be missed. On return one
    /// event has been counted, so the caller's next WaitFor starts at 2.
    /// </summary>
    static (HouseAdMediation Sdk, IRewardedAd Ad, EventLog Log, RecordingPresenter Presenter) Started(MediationSettings? settings = null)
    {
        var presenter = new RecordingPresenter();
        var sdk = new HouseAdMediation(settings ?? Instant, presenter);
        var ad = sdk.CreateRewardedAd("rewardedVideo");
        var log = new EventLog(sdk, ad);
        sdk.Initialize("game-1");
        log.WaitFor(1);
        return (sdk, ad, log, presenter);
    }

    /// <summary>
    /// Index 0 of the log is "init", so the load's answer is at index 1. The settings must let the
    /// load fill, or the asserts here fail before the test proper begins.
    /// </summary>
    static (HouseAdMediation Sdk, IRewardedAd Ad, EventLog Log, RecordingPresenter Presenter) Loaded(MediationSettings? settings = null)
    {
        var started = Started(settings);
        started.Ad.Load();
        Assert.Equal("loaded", started.Log.WaitFor(2)[1]);
        Assert.Equal(AdState.Loaded, started.Ad.State);
        return started;
    }

    [Fact]
    public void Initialisation_moves_through_its_states_and_answers_on_a_thread_of_the_service()
    {
        var time = new ManualTime();
        var sdk = new HouseAdMediation(Instant with { InitializationLatency = TimeSpan.FromMilliseconds(300) }, time: time);
        var log = new EventLog(sdk);
        Assert.Equal(SdkState.Uninitialized, sdk.State);
        sdk.Initialize("game-1");
        // 299 ms is one short of the 300 ms latency, so the state must still be Initializing; the
        // single millisecond added below reaches it exactly.
        time.Advance(TimeSpan.FromMilliseconds(299));
        Assert.Equal(SdkState.Initializing, sdk.State);
        Assert.Empty(log.Settled());
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(new[] { "init" }, log.WaitFor(1));
        Assert.Equal(SdkState.Initialized, sdk.State);
        // Both Initialize and Advance were called on the test's thread, so an event raised inside
        // either call would fail here.
        Assert.NotEqual(Environment.CurrentManagedThreadId, log.Threads[0]);
    }

    /// <summary>
    /// The first case fails by the setting with a usable game id, the second by the empty game id
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(true, "game-1")]
    [InlineData(false, "")]
    public void A_failed_initialisation_reports_why_and_leaves_the_service_uninitialised_so_loads_fail(bool failSetting, string gameId)
    {
        var sdk = new HouseAdMediation(Instant with { InitializationFails = failSetting });
        var ad = sdk.CreateRewardedAd("rewardedVideo");
        // Subscribed before the log's handler: handlers run in order, so the error is in hand once the log has the event.
        AdError? error = null;
        sdk.InitializationFailed += (_, e) => error = e;
        var log = new EventLog(sdk, ad);
        sdk.Initialize(gameId);
        Assert.Equal("init-failed:InitializationFailed", log.WaitFor(1)[0]);
        Assert.False(string.IsNullOrEmpty(error!.Message));
        Assert.Equal(SdkState.Uninitialized, sdk.State);
        ad.Load();
        Assert.Equal("load-failed:NotInitialized", log.WaitFor(2)[1]);
        Assert.Equal(AdState.Unloaded, ad.State);
    }

    [Fact]
    public void A_load_takes_its_latency_then_reports_loaded_a_second_load_meanwhile_is_ignored()
    {
        var time = new ManualTime();
        var sdk = new HouseAdMediation(Instant with { LoadLatency = TimeSpan.FromSeconds(2) }, new RecordingPresenter(), time);
        var ad = sdk.CreateRewardedAd("rewardedVideo");
        var log = new EventLog(sdk, ad);
        sdk.Initialize("game-1");
        log.WaitFor(1);
        ad.Load();
        // The latency counts from the first load: 1 s + 0.9 s leaves it loading, and 0.1 s more
        // makes the 2 s. Had the second load restarted the wait, "loaded" would not come until 3
        // s.
        time.Advance(TimeSpan.FromSeconds(1));
        ad.Load();
        time.Advance(TimeSpan.FromSeconds(0.9));
        Assert.Equal(AdState.Loading, ad.State);
        Assert.Equal(new[] { "init" }, log.Settled());
        time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(new[] { "init", "loaded" }, log.WaitFor(2));
        ad.Load(); // already loaded: nothing to do
        // Longer than the 2 s latency, so a load wrongly started by either ignored call would show
        // up as another "loaded".
        time.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(new[] { "init", "loaded" }, log.Settled());
        Assert.Equal(AdState.Loaded, ad.State);
    }

    [Theory]
    [InlineData(0.0, false, "load-failed:NoFill")]
    [InlineData(1.0, true, "load-failed:NetworkError")]
    public void Without_fill_or_with_a_load_failure_the_placement_stays_unloaded_and_a_show_fails(double fill, bool loadFails, string expected)
    {
        var (_, ad, log, presenter) = Started(Instant with { FillRate = fill, LoadFails = loadFails });
        // Each round adds one event after "init", so round i answers at index 1 + i. Three rounds
        // show that a failed load can be tried again, and make the failed show the fifth event,
        // index 4.
        for (var i = 0; i < 3; i++)
        {
            ad.Load();
            Assert.Equal(expected, log.WaitFor(2 + i)[1 + i]);
            Assert.Equal(AdState.Unloaded, ad.State);
        }
        ad.Show();
        Assert.Equal("show-failed:NotLoaded", log.WaitFor(5)[4]);
        Assert.Empty(presenter.Shown);
    }

    [Fact]
    public void A_partial_fill_rate_fills_about_that_share_of_loads()
    {
        var (_, ad, log, presenter) = Started(Instant with { FillRate = 0.5, Seed = 3 });
        var events = 1;
        for (var i = 0; i < 200; i++)
        {
            ad.Load();
            log.WaitFor(++events);
            if (ad.State != AdState.Loaded) continue;
            // Showing and closing empties the placement; left loaded, it would ignore the next
            // load and the wait for its event would run out. Complete is not called, so no reward
            // joins the count.
            ad.Show();
            presenter.Last.Close();
            events += 2; // shown, closed
            log.WaitFor(events);
        }
        var names = log.Settled();
        var filled = names.Count(n => n == "loaded");
        // About 100 of 200 loads should fill; a spread of 30 either way is over four standard
        // deviations (about 7). The sum below proves that every load ended as filled or NoFill.
        Assert.InRange(filled, 70, 130);
        Assert.Equal(200, filled + names.Count(n => n == "load-failed:NoFill"));
    }

    [Fact]
    public void A_watched_video_is_shown_rewarded_once_and_closed_in_that_order_and_the_placement_is_empty_after()
    {
        var (_, ad, log, presenter) = Loaded(Instant with { VideoLength = TimeSpan.FromSeconds(12) });
        ad.Show();
        Assert.Equal(AdState.Showing, ad.State);
        var shown = presenter.Last;
        Assert.Equal("rewardedVideo", shown.AdUnitId);
        Assert.Equal(TimeSpan.FromSeconds(12), shown.RewardAfter);
        shown.Complete();
        // The repeated Complete and Close must add no events, which the settled count of 5
        // confirms.
        shown.Complete();
        shown.Close();
        shown.Close();
        Assert.Equal(new[] { "init", "loaded", "shown", "rewarded:1", "closed" }, log.WaitFor(5));
        Assert.Equal(5, log.Settled().Count);
        Assert.Equal(AdState.Unloaded, ad.State);
    }

    [Fact]
    public void Closing_before_the_end_earns_nothing_even_if_the_end_is_reported_afterwards()
    {
        var (_, ad, log, presenter) = Loaded();
        ad.Show();
        presenter.Last.Close();
        presenter.Last.Complete();
        Assert.Equal(new[] { "init", "loaded", "shown", "closed" }, log.WaitFor(4));
        Assert.DoesNotContain("rewarded:1", log.Settled());
    }

    [Fact]
    public void A_presenter_that_reports_at_once_still_has_shown_raised_first()
    {
        var (_, ad, log, presenter) = Loaded();
        // Both calls run inside Present, before Show has returned, the earliest a presenter can
        // report.
        presenter.OnPresent = p => { p.Complete(); p.Close(); };
        ad.Show();
        Assert.Equal(new[] { "init", "loaded", "shown", "rewarded:1", "closed" }, log.WaitFor(5));
    }

    [Fact]
    public void The_next_load_may_start_while_a_video_plays_and_the_state_follows_it()
    {
        var (_, ad, log, presenter) = Loaded();
        ad.Show();
        ad.Load();
        // The fourth event is the second "loaded". Closing the first presentation afterwards must
        // not empty the placement that now holds the next video.
        log.WaitFor(4);
        Assert.Equal(AdState.Loaded, ad.State);
        presenter.Shown[0].Complete();
        presenter.Shown[0].Close();
        Assert.Equal(new[] { "init", "loaded", "shown", "loaded", "rewarded:1", "closed" }, log.WaitFor(6));
        Assert.Equal(AdState.Loaded, ad.State); // the next video stays ready
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failed_show_reports_the_failure_without_shown_or_reward_and_leaves_the_placement_unloaded(bool showFails, bool presenterThrows)
    {
        var (_, ad, log, presenter) = Loaded(Instant with { ShowFails = showFails });
        if (presenterThrows) presenter.Throw = new InvalidOperationException("no screen");
        ad.Show();
        Assert.Equal("show-failed:ShowFailed", log.WaitFor(3)[2]);
        Assert.Equal(new[] { "init", "loaded", "show-failed:ShowFailed" }, log.Settled());
        Assert.Equal(AdState.Unloaded, ad.State);
        // The failed show used up the loaded video, so a second show is refused as NotLoaded.
        ad.Show();
        Assert.Equal("show-failed:NotLoaded", log.WaitFor(4)[3]);
    }

    [Fact]
    public void A_show_without_a_presenter_fails()
    {
        var sdk = new HouseAdMediation(Instant);
        var ad = sdk.CreateRewardedAd("rewardedVideo");
        var log = new EventLog(sdk, ad);
        sdk.Initialize("game-1");
        log.WaitFor(1);
        ad.Load();
        log.WaitFor(2);
        ad.Show();
        Assert.Equal("show-failed:ShowFailed", log.WaitFor(3)[2]);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others_and_is_reported()
    {
        var sdk = new HouseAdMediation(Instant);
        var failures = new List<Exception>();
        sdk.ListenerFailed += e => { lock (failures) failures.Add(e); };
        // Subscribed ahead of the log: in a plain event invocation this exception would keep the
        // log's handler from running, and WaitFor(1) would fail.
        sdk.InitializationCompleted += (_, _) => throw new InvalidOperationException("boom");
        var ad = sdk.CreateRewardedAd("rewardedVideo");
        var log = new EventLog(sdk, ad);
        sdk.Initialize("game-1");
        log.WaitFor(1);
        ad.Load();
        Assert.Equal("loaded", log.WaitFor(2)[1]);
        lock (failures) Assert.Single(failures);
    }
}
