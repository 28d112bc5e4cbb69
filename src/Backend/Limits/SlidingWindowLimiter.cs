using System.Threading.RateLimiting;

namespace Backend.Limits;

/// <summary>
/// At most <c>permits</c> acquisitions per key within a sliding <c>window</c>: one
/// <see cref="SlidingWindowRateLimiter"/> per key, in a <see cref="PartitionedRateLimiter"/> that
/// drops those of idle keys. A window that restarts at its first use lets twice its allowance through
/// around its edge; a sliding one releases a permit only about a whole window after it was taken.
/// </summary>
/// <remarks>
/// The window moves on in up to ten segments, so a permit comes back between one window less a
/// segment and one window after it was taken: a client that keeps to the rate is served, and no span
/// of a window less a segment ever lets more than the permits through. Each limiter moves its own
/// window on its own timer; the partitioned limiter's shared heartbeat would move them late and
/// stretch every window by a fifth. The limiters run on the machine's clock, not on the service's
/// <see cref="TimeProvider"/>: they measure rates, not record times.
/// </remarks>
internal sealed class SlidingWindowLimiter : IDisposable
{
    /// <summary>Shortest segment: each live key's timer fires once a segment.</summary>
    private static readonly TimeSpan ShortestSegment = TimeSpan.FromMilliseconds(250);

    private readonly PartitionedRateLimiter<string> _limiter;

    public SlidingWindowLimiter(int permits, TimeSpan window)
    {
        var segments = (int)Math.Clamp(window / ShortestSegment, 1, 10);
        var options = new SlidingWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            SegmentsPerWindow = segments,
            QueueLimit = 0,
            AutoReplenishment = true,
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
