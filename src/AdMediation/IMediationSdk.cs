namespace AdMediation;

/// <summary>
/// An ad-mediation service with rewarded video, as the game sees it. Every event may be raised on a
/// thread of the service, never the caller's; a handler that touches the game hands the work over to
/// the game's main thread itself.
/// </summary>
public interface IMediationSdk
{
    event EventHandler? InitializationCompleted;
    /// <summary>Raised when the start-up failed; the error describes why.</summary>
    event EventHandler<AdError>? InitializationFailed;

    SdkState State { get; }

    /// <summary>Starts the service for a game; the outcome arrives as one of the two initialisation events.</summary>
    void Initialize(string gameId);

    /// <summary>A rewarded-ad object for an ad unit, to be kept and reused for every load and show.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded-video placement: load a video, show it, learn whether the player earned the reward.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }
    AdState State { get; }

    event EventHandler? Loaded;
    event EventHandler<AdError>? FailedToLoad;
    /// <summary>The video has started playing.</summary>
    event EventHandler? Shown;
    event EventHandler<AdError>? FailedToShow;
    /// <summary>The player watched long enough to earn the reward. Raised at most once per show.</summary>
    event EventHandler<Reward>? UserRewarded;
    /// <summary>The video has been closed, with or without a reward.</summary>
    event EventHandler? Closed;

    /// <summary>Asks the network for a video; ignored while a load is under way or a video is loaded.</summary>
    void Load();

    /// <summary>Plays the loaded video; without one, raises <see cref="FailedToShow"/>.</summary>
    void Show();
}
