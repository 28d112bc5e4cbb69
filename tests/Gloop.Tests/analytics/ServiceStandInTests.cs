/*
 * Checks FirebaseManager, FacebookPlugin and FacebookManager against in-process SDK objects whose
 * outcome a test can choose, through Status on CrashReportingSdk or InitSucceeds on SocialSdk.
 * Tests of the Firebase start go through StartFirebase, which waits for the dependency check. The
 * plugin tests each build their own SocialSdk, while the manager test reads SocialSdk.Shared. The
 * stored token under TokenKey is the one preference cleared here around every test.
 */
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Analytics;

public class ServiceStandInTests : GameTest
{
    const string TokenKey = FirebaseManager.TokenPrefsKey;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test begins without a stored token.
    /// </summary>
    public ServiceStandInTests() => KryptonitePlayerPrefs.DeleteKey(TokenKey);

    public override void Dispose()
    {
        KryptonitePlayerPrefs.DeleteKey(TokenKey);
        base.Dispose();
    }

    /// <summary>
    /// Sdk is set before the frame is stepped, and DependencyCheck is read only after it. Wait
    /// returns false after ten seconds, so a check that hangs fails the test instead of blocking
    /// it.
    /// </summary>
    FirebaseManager StartFirebase(DependencyStatus status)
    {
        var manager = new GameObject("Firebase").AddComponent<FirebaseManager>();
        manager.Sdk = new CrashReportingSdk { Status = status };
        Host.Step();
        Assert.True(manager.DependencyCheck!.Wait(TimeSpan.FromSeconds(10)));
        return manager;
    }

    [Fact]
    public void An_available_crash_reporter_becomes_ready_from_its_own_thread()
    {
        var manager = StartFirebase(DependencyStatus.Available);

        // No frame is stepped after the wait, so isReady and app have to be set by the time the
        // check's task completes.
        Assert.True(manager.isReady);
        Assert.Same(manager.Sdk.DefaultInstance, manager.app);
        Assert.Equal(CrashReportingLogLevel.Info, manager.Sdk.LogLevel);
        manager.SetUserId("PLAYER1");
        Assert.Equal("PLAYER1", manager.app!.UserId);
    }

    [Fact]
    public void Missing_dependencies_are_logged_by_status_name_and_nothing_is_ready()
    {
        var manager = StartFirebase(DependencyStatus.UnavailableMissing);

        Assert.False(manager.isReady);
        Assert.Null(manager.app);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_token_counts_as_updated_until_the_same_token_is_stored()
    {
        var manager = new GameObject("Firebase").AddComponent<FirebaseManager>();
        manager.FCMRegisteryToken = "token-1";

        // Asking has a side effect: a true answer also stores the token. With nothing stored,
        // "token-1" gives true, is written encrypted, and then gives false.
        Assert.True(manager.IsTokenUpdated());
        Assert.Equal("token-1", KryptonitePlayerPrefs.GetStringDecrypted(TokenKey));
        Assert.False(manager.IsTokenUpdated());

        manager.FCMRegisteryToken = "token-2";
        Assert.True(manager.IsTokenUpdated());

        // An empty token gives true on the repeated call as well, where "token-1" gave false the
        // second time.
        manager.FCMRegisteryToken = "";
        Assert.True(manager.IsTokenUpdated());
        Assert.True(manager.IsTokenUpdated());
    }

    [Fact]
    public void Social_start_up_switches_automatic_logging_off_and_activates_the_app()
    {
        var sdk = new SocialSdk();
        var plugin = new FacebookPlugin(sdk);
        // Nullable, so that a callback that never ran leaves null and fails the assertion. No
        // frame is stepped, so it has to run before Init returns.
        bool? outcome = null;

        plugin.Init(ok => outcome = ok);

        Assert.True(outcome);
        Assert.True(sdk.IsInitialized);
        Assert.False(sdk.AutoLogAppEventsEnabled);
        Assert.False(sdk.AdvertiserIDCollectionEnabled);
        Assert.Equal(["fb_mobile_activate_app"], sdk.LoggedEvents);

        // A second Init still answers true but must not log another activation, so the event list
        // keeps its single entry.
        bool? again = null;
        plugin.Init(ok => again = ok);
        Assert.True(again);
        Assert.Single(sdk.LoggedEvents);
    }

    [Fact]
    public void A_failed_social_start_up_is_logged_and_reported()
    {
        var sdk = new SocialSdk { InitSucceeds = false };
        bool? outcome = null;

        new FacebookPlugin(sdk).Init(ok => outcome = ok);

        Assert.False(outcome);
        Assert.Contains("<FacebookPlugin.OnFBInitCompleted> Initialization failed ", LogLines(LogLevel.Warning));
        Assert.Empty(sdk.LoggedEvents);
    }

    [Fact]
    public void Consent_switches_the_social_analytics_and_the_data_use_mode()
    {
        var sdk = new SocialSdk();
        var plugin = new FacebookPlugin(sdk);
        // Init has to accept a null callback.
        plugin.Init(null);

        plugin.EnableAnalytics(true);
        Assert.True(sdk.AdvertiserTrackingEnabled && sdk.AutoLogAppEventsEnabled && sdk.AdvertiserIDCollectionEnabled);

        // Withdrawing analytics clears two of the three switches and leaves
        // AdvertiserTrackingEnabled on; that one is cleared by its own call below.
        plugin.EnableAnalytics(false);
        Assert.True(sdk.AdvertiserTrackingEnabled);
        Assert.False(sdk.AutoLogAppEventsEnabled || sdk.AdvertiserIDCollectionEnabled);

        plugin.EnableAdeveriseTracking(false);
        Assert.False(sdk.AdvertiserTrackingEnabled);

        plugin.EnableLimitedDataUseMode(true);
        Assert.Equal(["LDU"], sdk.DataProcessingOptions);
        Assert.Equal((0, 0), (sdk.DataProcessingCountry, sdk.DataProcessingState));
        // Switching the mode off has to empty the option list, not just leave the old entry in
        // place.
        plugin.EnableLimitedDataUseMode(false);
        Assert.Empty(sdk.DataProcessingOptions);
    }

    [Fact]
    public void App_events_are_written_to_the_log_with_their_parameters()
    {
        var sdk = new SocialSdk();
        // Init is not called first, so the log line may not depend on it. No value is passed, and
        // the line shows value=0.
        new FacebookPlugin(sdk).LogAppEvent("level_up", new Dictionary<string, object> { ["level"] = 3 });

        Assert.Contains("[SocialSdk] App event level_up value=0 params={level=3}", LogLines(LogLevel.Info));
    }

    [Fact]
    public void The_social_manager_starts_its_plugin()
    {
        var manager = new GameObject("Facebook").AddComponent<FacebookManager>();
        Host.Step();
        Assert.NotNull(manager.plugin);
        Assert.True(SocialSdk.Shared.IsInitialized);
    }
}
