using System.Collections;
using AdMediation;
using Engine;
using Tally;

/// <summary>
/// Keeps one rewarded video loaded through the mediation service, shows it on request and calls the
/// requester back when the player has earned the reward; reports each step to analytics. The service
/// reports on its own threads: every handler here is handed over to the main thread first.
/// </summary>
public sealed class ADManager : Behaviour
{
    static readonly RuntimeLocal<ADManager> current = new();
    public static ADManager? instance { get => current.Value; private set => current.Value = value; }

    public string rewardedAdUnitId = "rewardedVideo";
    public bool firstRewardedAdLoaded;
    IRewardedAd? rewardVideoAd;
    Action? _OnRewardCallBack;

    /// <summary>The mediation service; given by whoever creates the manager.</summary>
    public IMediationSdk? mediation;

    /// <summary>
    /// Real seconds before a load is tried again after a failed load or show, doubled after each failure in a
    /// row up to <see cref="MaxRetrySeconds"/>. A network that had no video once would otherwise never be asked again.
    /// </summary>
    public float FirstRetrySeconds = 10f;
    public float MaxRetrySeconds = 120f;
    float nextRetrySeconds;
    Routine? retry;

    // The hand-over is captured on the main thread: looking a manager up from a service thread is not safe.
    AppController? mainThread;
    readonly EventHandler onInitializationComplete;
    readonly EventHandler<AdError> onInitializationFailed;
    readonly EventHandler onFirstTimeLoaded;
    readonly EventHandler onLoaded;
    readonly EventHandler<AdError> onFailedLoad;
    readonly EventHandler onShown;
    readonly EventHandler<AdError> onFailedShow;
    readonly EventHandler<Reward> onUserRewarded;

    public ADManager()
    {
        onInitializationComplete = (_, _) => ToMainThread(InitializationComplete);
        onInitializationFailed = (_, e) => ToMainThread(() => InitializationFailed(e));
        onFirstTimeLoaded = (_, _) => ToMainThread(RewadedAdFirstTimeLoaded);
        onLoaded = (_, _) => ToMainThread(RewadedAdLoaded);
        onFailedLoad = (_, e) => ToMainThread(() => RewardedAdFailedLoad(e));
        onShown = (_, _) => ToMainThread(RewardedAdShown);
        onFailedShow = (_, e) => ToMainThread(() => RewardedAdFailedShow(e));
        onUserRewarded = (_, _) => ToMainThread(OnUserRewarded);
    }

    protected override void Awake()
    {
        if (instance.IsLive() && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        Detach();
        if (instance == this) instance = null;
    }

    /// <summary>Called after a successful login: starts the service with the game id of the global settings and loads the first video.</summary>
    public void SetupAd()
    {
        if (mediation is null)
        {
            Log.Error("[ADManager.SetupAd] No mediation service to set up.");
            return;
        }
        // A second set-up starts over: the handlers of the first would otherwise answer twice.
        Detach();
        mainThread = AppController.Instance;
        mediation.InitializationCompleted += onInitializationComplete;
        mediation.InitializationFailed += onInitializationFailed;
        rewardVideoAd = mediation.CreateRewardedAd(rewardedAdUnitId);
        rewardVideoAd.Loaded += onFirstTimeLoaded;
        rewardVideoAd.FailedToLoad += onFailedLoad;
        rewardVideoAd.Shown += onShown;
        rewardVideoAd.FailedToShow += onFailedShow;
        rewardVideoAd.UserRewarded += onUserRewarded;
        firstRewardedAdLoaded = false;
        nextRetrySeconds = FirstRetrySeconds;
        mediation.Initialize(AccountManager.Instance?.globalSettings?.GameID?.Google ?? "");
    }

    void Detach()
    {
        StopCoroutine(retry);
        retry = null;
        if (mediation is not null)
        {
            mediation.InitializationCompleted -= onInitializationComplete;
            mediation.InitializationFailed -= onInitializationFailed;
        }
        if (rewardVideoAd is null) return;
        rewardVideoAd.Loaded -= onFirstTimeLoaded;
        rewardVideoAd.Loaded -= onLoaded;
        rewardVideoAd.FailedToLoad -= onFailedLoad;
        rewardVideoAd.Shown -= onShown;
        rewardVideoAd.FailedToShow -= onFailedShow;
        rewardVideoAd.UserRewarded -= onUserRewarded;
        rewardVideoAd = null;
    }

    public AdState GetRewardAdStatus() => rewardVideoAd?.State ?? AdState.Unloaded;

    /// <summary>Shows the loaded video; the callback runs once the player has earned the reward. Without a loaded video nothing happens.</summary>
    public void ShowrRewardedAd(Action? callback)
    {
        if (rewardVideoAd is null || GetRewardAdStatus() != AdState.Loaded) return;
        _OnRewardCallBack = callback;
        rewardVideoAd.Show();
    }

    public void LoadRewardedAd() => rewardVideoAd?.Load();

    void ToMainThread(Action handler) => mainThread?.RunInMainThread(handler);

    void InitializationComplete()
    {
        Log.Info("[ADManager.InitializationComplete] Mediation initialization completed.");
        mediation?.InitializationCompleted -= onInitializationComplete;
        rewardVideoAd?.Load();
    }

    void InitializationFailed(AdError error)
    {
        AnalyticsManager.Instance?.Send("MediationInitializationFailed", error.ToString());
        Log.Error("[ADManager.InitializationFailed] Mediation Initialization Failed: " + error);
    }

    void RewadedAdFirstTimeLoaded()
    {
        firstRewardedAdLoaded = true;
        nextRetrySeconds = FirstRetrySeconds;
        if (rewardVideoAd is null) return;
        rewardVideoAd.Loaded -= onFirstTimeLoaded;
        rewardVideoAd.Loaded += onLoaded;
        Log.Info("[ADManager.RewadedAdFirstTimeLoaded] The first rewarded video is ready.");
    }

    void RewadedAdLoaded()
    {
        nextRetrySeconds = FirstRetrySeconds;
        AnalyticsManager.Instance?.Send("RewardVideoLoaded", "");
        Log.Info("[ADManager.RewadedAdLoaded] RewardedAd loaded");
    }

    void RewardedAdFailedLoad(AdError error)
    {
        AnalyticsManager.Instance?.Send("RewardedAdFailedLoad", error.Message);
        Log.Error("[ADManager.RewardedAdFailedLoad] Failed to load RewardedAd!");
        Log.Error("[ADManager.RewardedAdFailedLoad] " + error.Message);
        ScheduleRetry();
    }

    /// <summary>A failed load or show leaves no video; one is asked for again later rather than never.</summary>
    void ScheduleRetry()
    {
        if (retry is not null || rewardVideoAd is null || !IsActiveAndEnabled) return;
        retry = StartCoroutine(RetryLoad(nextRetrySeconds));
        nextRetrySeconds = MathF.Min(MaxRetrySeconds, nextRetrySeconds * 2f);
    }

    IEnumerator RetryLoad(float seconds)
    {
        Log.Info("[ADManager.RetryLoad] Trying the rewarded video again in " + seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s.");
        yield return new WaitForSecondsRealtime(seconds);
        retry = null;
        rewardVideoAd?.Load();
    }

    void RewardedAdShown()
    {
        if (AccountManager.Instance?.globalSettings is { SendRewardAdShownEvent: true })
            AnalyticsManager.Instance?.Send("RewardedAdShown", "");
        rewardVideoAd?.Load();
        Log.Info("[ADManager.RewardedAdShown] Ad shown!");
    }

    void RewardedAdFailedShow(AdError error)
    {
        AnalyticsManager.Instance?.Send("RewardedAdFailedShow", error.Message);
        Log.Error("[ADManager.RewardedAdFailedShow] " + error.Message);
        ScheduleRetry();
    }

    void OnUserRewarded()
    {
        AnalyticsManager.Instance?.Send("RewardedAdCompleted", "");
        _OnRewardCallBack.SafeInvoke();
    }
}
