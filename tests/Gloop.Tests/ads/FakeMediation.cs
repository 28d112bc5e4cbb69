/*
 * Stands in for the mediation service and its rewarded ads, recording what the code under test
 * asks for and raising events only when a test says so. Initialize, Load and Show just count or
 * note the call and change State; the matching answer comes from a separate Complete, Fail or
 * Raise call. Each of those goes through OnServiceThread, so listeners run off the main thread.
 * Tests must then step their host before expecting main-thread effects.
 */
using AdMediation;

namespace Gloop.Tests.Ads;

/// <summary>
/// A mediation service the test drives by hand. Its events are raised on a thread of their own, as a
/// network's SDK raises them, and the call returns once the listeners have run there.
/// </summary>
internal sealed class FakeMediation : IMediationSdk
{
    public readonly List<string> GameIds = new();
    public readonly List<FakeRewardedAd> Ads = new();

    public event EventHandler? InitializationCompleted;
    public event EventHandler<AdError>? InitializationFailed;

    public SdkState State { get; set; }

    public void Initialize(string gameId)
    {
        GameIds.Add(gameId);
        State = SdkState.Initializing;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeRewardedAd(adUnitId);
        Ads.Add(ad);
        return ad;
    }

    /// <summary>
    /// The most recently created ad. It throws while none exists, so the code under test must have
    /// created one first.
    /// </summary>
    public FakeRewardedAd Ad => Ads[^1];

    public void CompleteInitialization()
    {
        // State changes before the event goes out, so a listener that reads it sees the new value.
        // The other methods that set State and raise an event keep the same order.
        State = SdkState.Initialized;
        OnServiceThread(() => InitializationCompleted?.Invoke(this, EventArgs.Empty));
    }

    public void FailInitialization(AdError error)
    {
        State = SdkState.Uninitialized;
        OnServiceThread(() => InitializationFailed?.Invoke(this, error));
    }

    public static void OnServiceThread(Action raise)
    {
        var thread = new Thread(() => raise()) { IsBackground = true };
        thread.Start();
        // Waiting here makes tests repeatable: once a raise returns, its listeners have finished.
        // A listener that blocks, for instance by waiting for the main thread held here, fails the
        // assertion after five seconds instead of hanging the test.
        Assert.True(thread.Join(TimeSpan.FromSeconds(5)));
    }
}

internal sealed class FakeRewardedAd(string adUnitId) : IRewardedAd
{
    public string AdUnitId { get; } = adUnitId;
    public AdState State { get; set; }
    public int Loads, Shows;

    public event EventHandler? Loaded;
    public event EventHandler<AdError>? FailedToLoad;
    public event EventHandler? Shown;
    public event EventHandler<AdError>? FailedToShow;
    public event EventHandler<Reward>? UserRewarded;
    public event EventHandler? Closed;

    public void Load()
    {
        Loads++;
        State = AdState.Loading;
    }

    public void Show()
    {
        Shows++;
        State = AdState.Showing;
    }

    public void RaiseLoaded()
    {
        State = AdState.Loaded;
        FakeMediation.OnServiceThread(() => Loaded?.Invoke(this, EventArgs.Empty));
    }

    public void RaiseFailedToLoad(string message)
    {
        State = AdState.Unloaded;
        FakeMediation.OnServiceThread(() => FailedToLoad?.Invoke(this, new AdError(AdErrorCode.NoFill, message)));
    }

    /// <summary>
    /// Leaves State alone, as do the rewarded and closed events; a test that needs another state
    /// sets it itself.
    /// </summary>
    public void RaiseShown() => FakeMediation.OnServiceThread(() => Shown?.Invoke(this, EventArgs.Empty));

    public void RaiseFailedToShow(string message)
    {
        State = AdState.Unloaded;
        FakeMediation.OnServiceThread(() => FailedToShow?.Invoke(this, new AdError(AdErrorCode.ShowFailed, message)));
    }

    public void RaiseRewarded() => FakeMediation.OnServiceThread(() => UserRewarded?.Invoke(this, new Reward("reward", 1)));

    public void RaiseClosed() => FakeMediation.OnServiceThread(() => Closed?.Invoke(this, EventArgs.Empty));
}
