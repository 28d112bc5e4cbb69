using Backend.Storage;

namespace Backend.Hosting;

/// <summary>
/// Deletes expired sessions now and then. A login already ends its own player's expired sessions,
/// but players who never come back would otherwise keep theirs for ever.
/// </summary>
internal sealed class SessionPruner(IBackendStore store, TimeProvider time, TimeSpan interval, ILogger<SessionPruner> log) : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private Task _loop = Task.CompletedTask;

    public void Start() => _loop = Task.Run(() => RunAsync(_stop.Token));

    public async Task<int> PruneOnceAsync(CancellationToken ct = default)
    {
        var pruned = await store.PruneExpiredSessionsAsync(time.GetUtcNow(), ct).ConfigureAwait(false);
        if (pruned > 0)
        {
            log.LogInformation("Pruned {Count} expired sessions", pruned);
        }

        return pruned;
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _loop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopped, as asked.
        }

        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(interval, time);
        do
        {
            try
            {
                await PruneOnceAsync(ct).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // A store that is down now may be back at the next tick; requests report it meanwhile.
                log.LogWarning(ex, "Pruning expired sessions failed");
            }
        }
        while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false));
    }
}
