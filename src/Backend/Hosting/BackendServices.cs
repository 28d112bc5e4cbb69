using Backend.Limits;
using Backend.Storage;

namespace Backend.Hosting;

/// <summary>What every route needs: the store, the settings in force and the shared limiters.</summary>
internal sealed class BackendServices
{
    public BackendServices(IBackendStore store, BackendOptions options)
    {
        Store = store;
        TitleId = options.TitleId;
        Limits = options.Limits;
        Time = options.TimeProvider;
        RequestLimiter = new FixedWindowLimiter(Limits.MaxRequestsPerSecond, TimeSpan.FromSeconds(1), Time);
        UpdateLimiter = new FixedWindowLimiter(Limits.MaxUpdatesPerWindow, Limits.UpdateWindow, Time);
    }

    public IBackendStore Store { get; }
    public string TitleId { get; }
    public BackendLimits Limits { get; }
    public TimeProvider Time { get; }
    public FixedWindowLimiter RequestLimiter { get; }
    public FixedWindowLimiter UpdateLimiter { get; }

    /// <summary>The time in the store's precision, so what a request answers equals what it stored.</summary>
    public DateTimeOffset Now => DateTimeOffset.FromUnixTimeMilliseconds(Time.GetUtcNow().ToUnixTimeMilliseconds());
}
