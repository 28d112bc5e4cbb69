using System.Threading.RateLimiting;

namespace Backend.Limits;

/// <summary>
/// At most <c>permits</c> acquisitions per key within any span of <c>window</c>: one
/// <see cref="SlidingWindowRateLimiter"/> per key, in a <see cref="PartitionedRateLimiter"/> that
/// replenishes them and drops those of idle keys. A window that restarts at its first use lets
/// twice its allowance through around its edge; a sliding one releases a permit only once a whole
/// window has passed since it was taken.
/// </summary>
/// <remarks>
/// The sliding window releases permits at the end of a segment. Its window is therefore one segment
/// longer than <c>window</c>, so that every permit is held for at least <c>window</c> (and at most a
/// segment more). The limiters run on the machine's clock, not on the service's
/// <see cref="TimeProvider"/>: they measure rates, not record times.
/// </remarks>
internal sealed class SlidingWindowLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public SlidingWindowLimiter(int permits, TimeSpan window)
    {
        // Short windows get few, long segments: the replenishing timer ticks about every 100 ms.
        var segments = window < TimeSpan.FromSeconds(5) ? 4 : 10;
        var segment = window / segments;
        var options = new SlidingWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = segment * (segments + 1),
            SegmentsPerWindow = segments + 1,
            QueueLimit = 0,
            AutoReplenishment = false,
        };
        _limiter = PartitionedRateLimiter.Create<string, string>(
            key => RateLimitPartition.GetSlidingWindowLimiter(key, _ => options), StringComparer.Ordinal);
    }

    /// <summary>Takes one permit for the key; false when its window is used up.</summary>
    public bool TryAcquire(string key)
    {
        using var lease = _limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    /// <summary>Whether the key has a permit left, without taking it.</summary>
    public bool HasPermit(string key) => _limiter.GetStatistics(key)?.CurrentAvailablePermits > 0;

    public void Dispose() => _limiter.Dispose();
}
