/*
 * Takes one rewarded ad through set-up, load and show, recording each step in a text log. SetupAd
 * has to come first: it fetches the main-thread queue, subscribes to the service and creates the
 * ad object that LoadAD and ShowRewardedVideo need. Answers from the service pass through
 * ToMainThread, and most end as text added to Logs. Update then copies Logs to the screen once it
 * has grown.
 */
using AdMediation;
using Engine;
using Engine.UI;

/// <summary>
/// A developer screen that drives the mediation service by hand (set up, load, show) and prints what it
/// answers. The service reports on its own threads; each answer is handed to the main thread before it
/// touches the log.
/// </summary>
public sealed class MediationTester : Behaviour
{
    public RectTransform? Content;
    public Text? ErrorText;
    public Text? LogsText;
    public string gameId = "gloop-mediation-test";
    public string rewardedAdUnitId = "rewardedVideo";
    IRewardedAd? rewardVideoAd;
    string Logs = "";

    /// <summary>The service to test; the game's own unless a test gives another.</summary>
    public IMediationSdk? mediation;

    AppController? mainThread;
    /// <summary>
    /// Both handlers are kept in fields because -= removes a delegate only when it equals the one
    /// added; a lambda written again at the removal would not match.
    /// </summary>
    readonly EventHandler onInitializationComplete;
    readonly EventHandler<AdError> onInitializationFailed;

    public MediationTester()
    {
        onInitializationComplete = (_, _) => ToMainThread(InitializationComplete);
        onInitializationFailed = (_, e) => ToMainThread(() => InitializationFailed(e));
    }

    /// <summary>What the log shows now.</summary>
    public string LogText => Logs;

    public void SetupAd()
    {
        if (mediation is null)
        {
            Logs += "\nNo mediation service in this build.";
            return;
        }
        // Fetched here, before any handler is attached, so that callbacks on the service's threads
        // use the stored reference.
        mainThread = AppController.Instance;
        mediation.InitializationCompleted += onInitializationComplete;
        mediation.InitializationFailed += onInitializationFailed;
        // The ad and its five handlers are made once; a second SetupAd reuses them, so one load
        // does not log twice.
        if (rewardVideoAd is null)
        {
            rewardVideoAd = mediation.CreateRewardedAd(rewardedAdUnitId);
            rewardVideoAd.Loaded += (_, _) => ToMainThread(() => Logs += "Rewarded AD loaded.");
            rewardVideoAd.FailedToLoad += (_, e) => ToMainThread(() => Logs += "failed!!:\n" + e.Message);
            rewardVideoAd.Shown += (_, _) => ToMainThread(Shown);
            rewardVideoAd.FailedToShow += (_, e) => ToMainThread(() => Log.Error("[MediationTester.FailedShow] " + e.Message));
            rewardVideoAd.UserRewarded += (_, _) => ToMainThread(() => Logs += "AD is completed, player rewards here.");
        }
        Logs += "\nInitialize with GameID:" + gameId + " ...";
        mediation.Initialize(gameId);
    }

    /// <summary>
    /// Without a controller the handler is dropped silently.
    /// </summary>
    void ToMainThread(Action handler) => mainThread?.RunInMainThread(handler);

    void InitializationComplete()
    {
        Logs += "\nInitialization completed.";
        mediation?.InitializationCompleted -= onInitializationComplete;
    }

    void InitializationFailed(AdError error)
    {
        Log.Error("[MediationTester.InitializationFailed] Mediation Initialization Failed: " + error);
        // Also on screen: the tester is read from the screen, not from the log file.
        Logs += "\nInitialization failed: " + error.Message;
    }

    void Shown()
    {
        // Requests the next ad as soon as this one is on screen, so another show needs no LoadAD
        // in between.
        rewardVideoAd?.Load();
        Log.Info("[MediationTester.Shown] Ad shown!");
    }

    public void LoadAD()
    {
        Logs += "\nLoading RewardedVideo...";
        if (rewardVideoAd is null)
        {
            Logs += "Mediation is not initialized.";
            return;
        }
        rewardVideoAd.Load();
    }

    public void ShowRewardedVideo()
    {
        Logs += "\nShowing Rewarded AD...";
        // The service's state is tested before the ad's, so the log names the earlier missing
        // step.
        if (mediation is null || mediation.State != SdkState.Initialized) Logs += "Mediation is not initialized.";
        else if (rewardVideoAd is null || rewardVideoAd.State != AdState.Loaded) Logs += "Reward Video is not loaded.";
        else
        {
            Logs += "Video is loaded, showing...";
            rewardVideoAd.Show();
        }
    }

    protected override void Update()
    {
        // Comparing lengths is enough because Logs only ever grows: equal length means nothing was
        // added. Code that shortened or replaced Logs would break this test.
        if (LogsText is null || LogsText.Content.Length == Logs.Length) return;
        LogsText.Content = Logs;
        // Must follow the text assignment, since the height is measured from the new text: 200
        // gives 210.
        if (Content is not null) Content.SizeDelta = Content.SizeDelta with { Y = LogsText.PreferredHeight + 10f };
    }

    protected override void OnDestroy()
    {
        if (mediation is null) return;
        mediation.InitializationCompleted -= onInitializationComplete;
        mediation.InitializationFailed -= onInitializationFailed;
    }
}
