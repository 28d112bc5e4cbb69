using AdMediation;

namespace AdMediation.Tests;

/// <summary>Records what a service and its placement report, with the thread each event came on.</summary>
internal sealed class EventLog
{
    readonly List<(string Name, int Thread)> seen = new();
    readonly SemaphoreSlim arrived = new(0);

    public EventLog(IMediationSdk sdk, IRewardedAd? ad = null)
    {
        sdk.InitializationCompleted += (_, _) => Add("init");
        sdk.InitializationFailed += (_, e) => Add("init-failed:" + e.Code);
        if (ad is not null) Watch(ad);
    }

    public void Watch(IRewardedAd ad)
    {
        ad.Loaded += (_, _) => Add("loaded");
        ad.FailedToLoad += (_, e) => Add("load-failed:" + e.Code);
        ad.Shown += (_, _) => Add("shown");
        ad.FailedToShow += (_, e) => Add("show-failed:" + e.Code);
        ad.UserRewarded += (_, r) => Add("rewarded:" + r.Amount);
        ad.Closed += (_, _) => Add("closed");
    }

    void Add(string name)
    {
        lock (seen) seen.Add((name, Environment.CurrentManagedThreadId));
        arrived.Release();
    }

    public List<string> Names
    {
        get { lock (seen) return seen.Select(s => s.Name).ToList(); }
    }

    public List<int> Threads
    {
        get { lock (seen) return seen.Select(s => s.Thread).ToList(); }
    }

    /// <summary>Waits until <paramref name="count"/> events in all have arrived; fails after a few seconds.</summary>
    public List<string> WaitFor(int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (Names.Count < count)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !arrived.Wait(left)) break;
        }
        var names = Names;
        Assert.True(names.Count >= count, $"expected {count} events, saw: {string.Join(", ", names)}");
        return names;
    }

    /// <summary>Gives the service a moment to report anything more, then returns everything seen.</summary>
    public List<string> Settled()
    {
        Thread.Sleep(100);
        return Names;
    }
}

/// <summary>Records what it is asked to show; the test plays the viewer.</summary>
internal sealed class RecordingPresenter : IAdPresenter
{
    public readonly List<AdPresentation> Shown = new();
    public Action<AdPresentation>? OnPresent;
    public Exception? Throw;

    public void Present(AdPresentation presentation)
    {
        if (Throw is not null) throw Throw;
        lock (Shown) Shown.Add(presentation);
        OnPresent?.Invoke(presentation);
    }

    public AdPresentation Last
    {
        get { lock (Shown) return Shown[^1]; }
    }
}
