/*
 * Walks one ad placement through load, show and close, turning timer callbacks and presenter
 * reports into events. Load starts a delayed FinishLoad, which settles on Loaded or a failure;
 * Show needs Loaded and hands an AdPresentation to the presenter, whose reports come back through
 * the IPresentationSink methods. The state field and the current video are tracked separately, so
 * the next video can load while one plays. Raising an event under the lock only queues it, which
 * keeps events in the order of the state changes without running listeners inside the lock.
 */
namespace AdMediation;

/// <summary>
/// A rewarded placement of the house network. Its state, the video being shown and the order of its
/// events are kept under one lock; the events themselves are raised on the service's thread.
/// </summary>
internal sealed class HouseRewardedAd : IRewardedAd, IPresentationSink
{
    static readonly Reward HouseReward = new("reward", 1);

    readonly HouseAdMediation sdk;
    readonly object gate = new();
    AdState state = AdState.Unloaded;
    /// <summary>
    /// Number of the latest load; FinishLoad compares it with the number its own load was given.
    /// </summary>
    int loadTicket;
    /// <summary>
    /// The video on screen, or null. It can be set while state is Loading or Loaded, when the next
    /// load began during play.
    /// </summary>
    AdPresentation? current;
    // While the presenter is being called, what it reports waits until "shown" has been posted.
    List<Action>? deferred;
    /// <summary>
    /// Set when a failure arrives while deferred is open, so that Show leaves out the Shown event.
    /// </summary>
    bool failedWhileOpening;

    public HouseRewardedAd(HouseAdMediation sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public AdState State
    {
        get { lock (gate) return state; }
    }

    public event EventHandler? Loaded;
    public event EventHandler<AdError>? FailedToLoad;
    public event EventHandler? Shown;
    public event EventHandler<AdError>? FailedToShow;
    public event EventHandler<Reward>? UserRewarded;
    public event EventHandler? Closed;

    public void Load()
    {
        int ticket;
        lock (gate)
        {
            if (!sdk.IsInitialized)
            {
                RaiseFailedToLoad(new AdError(AdErrorCode.NotInitialized, "The mediation service is not initialized."));
                return;
            }
            // Showing passes this test, so the next video can be requested during play; state then
            // goes from Showing to Loading while current stays set.
            if (state is AdState.Loading or AdState.Loaded) return;
            state = AdState.Loading;
            ticket = ++loadTicket;
        }
        sdk.After(sdk.Settings.LoadLatency, () => FinishLoad(ticket));
    }

    void FinishLoad(int ticket)
    {
        lock (gate)
        {
            // Only the latest load, still waiting for its answer, may change the state.
            if (ticket != loadTicket || state != AdState.Loading) return;
            AdError? error = null;
            if (sdk.Settings.LoadFails) error = new AdError(AdErrorCode.NetworkError, "The ad network could not be reached.");
            else if (!sdk.DrawFill()) error = new AdError(AdErrorCode.NoFill, "No video is available at the moment.");
            if (error is not null)
            {
                // A video still on screen stays on screen; otherwise there is nothing loaded any more.
                state = current is null ? AdState.Unloaded : AdState.Showing;
                RaiseFailedToLoad(error);
                return;
            }
            state = AdState.Loaded;
            sdk.Events.Raise(this, Loaded);
        }
    }

    public void Show()
    {
        // Read once, so the null check below and the Present call see the same presenter even if
        // the property changes in between.
        var presenter = sdk.Presenter;
        AdPresentation presentation;
        lock (gate)
        {
            if (state != AdState.Loaded)
            {
                var error = sdk.IsInitialized
                    ? new AdError(AdErrorCode.NotLoaded, "No video is loaded.")
                    : new AdError(AdErrorCode.NotInitialized, "The mediation service is not initialized.");
                RaiseFailedToShow(error);
                return;
            }
            // Reached when a second video finished loading during play. State stays Loaded, so
            // that video can still be shown once the first one ends.
            if (current is not null)
            {
                RaiseFailedToShow(new AdError(AdErrorCode.ShowFailed, "A video is already on screen."));
                return;
            }
            if (sdk.Settings.ShowFails || presenter is null)
            {
                // The failed show uses up the loaded video; another Load is needed before the next
                // Show.
                state = AdState.Unloaded;
                RaiseFailedToShow(new AdError(AdErrorCode.ShowFailed,
                    presenter is null ? "There is nothing to show the video on." : "The video could not be played."));
                return;
            }
            state = AdState.Showing;
            presentation = new AdPresentation(this, AdUnitId, HouseAdMediation.HouseCreative, sdk.Settings.VideoLength, HouseReward);
            current = presentation;
            // Opened under the same lock that sets current, before the presenter can report
            // anything.
            deferred = new List<Action>();
            failedWhileOpening = false;
        }
        // Called outside the lock, so a presenter that waits on another thread reporting back does
        // not block against it.
        try
        {
            presenter.Present(presentation);
        }
        catch (Exception e)
        {
            // Does nothing if the presenter had already closed or failed the presentation before
            // throwing.
            presentation.Fail("The video could not be played: " + e.Message);
        }
        lock (gate)
        {
            var waiting = deferred!;
            deferred = null;
            if (!failedWhileOpening) sdk.Events.Raise(this, Shown);
            // A presenter that completes and closes inside Present thus yields Shown,
            // UserRewarded, Closed.
            foreach (var raise in waiting) raise();
        }
    }

    void IPresentationSink.OnCompleted(AdPresentation presentation)
    {
        lock (gate) Emit(() => sdk.Events.Raise(this, UserRewarded, presentation.Reward));
    }

    void IPresentationSink.OnClosed(AdPresentation presentation)
    {
        lock (gate)
        {
            EndPresentation(presentation);
            Emit(() => sdk.Events.Raise(this, Closed));
        }
    }

    void IPresentationSink.OnFailed(AdPresentation presentation, string message)
    {
        lock (gate)
        {
            EndPresentation(presentation);
            if (deferred is not null) failedWhileOpening = true;
            var error = new AdError(AdErrorCode.ShowFailed, message);
            Emit(() => sdk.Events.Raise(this, FailedToShow, error));
        }
    }

    void EndPresentation(AdPresentation presentation)
    {
        // A presentation that is no longer the current one must not clear its successor.
        if (current != presentation) return;
        current = null;
        // A load started while the video played keeps its state; otherwise the placement is empty again.
        if (state == AdState.Showing) state = AdState.Unloaded;
    }

    void Emit(Action raise)
    {
        if (deferred is not null) deferred.Add(raise);
        else raise();
    }

    void RaiseFailedToLoad(AdError error) => sdk.Events.Raise(this, FailedToLoad, error);

    void RaiseFailedToShow(AdError error) => sdk.Events.Raise(this, FailedToShow, error);
}
