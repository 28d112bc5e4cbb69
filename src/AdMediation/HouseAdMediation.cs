namespace AdMediation;

/// <summary>
/// Our own mediation service: it fills every rewarded placement with the house video, which the host
/// application draws through its <see cref="IAdPresenter"/>. It behaves as a network's SDK does: start-up
/// and loads take time, loads may find no video, and every event arrives on a thread of the service, in
/// order. <see cref="MediationSettings"/> sets the latencies, the fill rate and the failures.
/// </summary>
public sealed class HouseAdMediation : IMediationSdk
{
    /// <summary>The one video the house network has.</summary>
    public const string HouseCreative = "house-video";

    readonly object gate = new();
    readonly EventDispatcher events = new();
    readonly Random random;
    readonly TimeProvider time;
    SdkState state;
    volatile IAdPresenter? presenter;

    public HouseAdMediation(MediationSettings settings, IAdPresenter? presenter = null, TimeProvider? time = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.presenter = presenter;
        this.time = time ?? TimeProvider.System;
        random = settings.Seed is { } seed ? new Random(seed) : new Random();
        events.ListenerFailed += e => ListenerFailed?.Invoke(e);
    }

    public MediationSettings Settings { get; }

    /// <summary>What shows the videos; a show without one fails.</summary>
    public IAdPresenter? Presenter
    {
        get => presenter;
        set => presenter = value;
    }

    /// <summary>The game id given to <see cref="Initialize"/>.</summary>
    public string? GameId { get; private set; }

    public event EventHandler? InitializationCompleted;
    public event EventHandler<AdError>? InitializationFailed;

    /// <summary>A listener threw; the service went on with the next one. Raised on the service's thread.</summary>
    public event Action<Exception>? ListenerFailed;

    public SdkState State
    {
        get { lock (gate) return state; }
    }

    public void Initialize(string gameId)
    {
        lock (gate)
        {
            // Asked again once running, it answers again, as a network's SDK does; while starting, the pending answer stands.
            if (state == SdkState.Initialized) { events.Raise(this, InitializationCompleted); return; }
            if (state == SdkState.Initializing) return;
            state = SdkState.Initializing;
            GameId = gameId;
        }
        After(Settings.InitializationLatency, () => FinishInitialization(gameId));
    }

    void FinishInitialization(string gameId)
    {
        lock (gate)
        {
            AdError? error = null;
            if (string.IsNullOrWhiteSpace(gameId)) error = new AdError(AdErrorCode.InitializationFailed, "No game id was given.");
            else if (Settings.InitializationFails) error = new AdError(AdErrorCode.InitializationFailed, "The mediation servers refused to start the game " + gameId + ".");
            if (error is not null)
            {
                state = SdkState.Uninitialized;
                events.Raise(this, InitializationFailed, error);
                return;
            }
            state = SdkState.Initialized;
            events.Raise(this, InitializationCompleted);
        }
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        return new HouseRewardedAd(this, adUnitId);
    }

    internal bool IsInitialized => State == SdkState.Initialized;

    /// <summary>Whether this load finds a video.</summary>
    internal bool DrawFill()
    {
        if (Settings.FillRate >= 1.0) return true;
        lock (random) return random.NextDouble() < Settings.FillRate;
    }

    internal EventDispatcher Events => events;

    /// <summary>Runs <paramref name="action"/> on a pool thread after <paramref name="delay"/>.</summary>
    internal void After(TimeSpan delay, Action action)
    {
        if (delay <= TimeSpan.Zero)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static a => a(), action, preferLocal: false);
            return;
        }
        _ = Task.Delay(delay, time).ContinueWith(_ => action(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
