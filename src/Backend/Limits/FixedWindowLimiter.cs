using System.Collections.Concurrent;

namespace Backend.Limits;

/// <summary>
/// At most <c>permits</c> acquisitions per key within each window that starts at the key's first
/// acquisition. Time comes from a <see cref="TimeProvider"/> so tests can hold the clock still.
/// </summary>
internal sealed class FixedWindowLimiter(int permits, TimeSpan window, TimeProvider time)
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);

    public bool TryAcquire(string key)
    {
        var now = time.GetUtcNow();
        if (_windows.Count > PruneAbove)
        {
            Prune(now);
        }

        var entry = _windows.GetOrAdd(key, static _ => new Window());
        lock (entry)
        {
            if (entry.Count == 0 || now - entry.Start >= window || now < entry.Start)
            {
                entry.Start = now;
                entry.Count = 0;
            }

            if (entry.Count >= permits)
            {
                return false;
            }

            entry.Count++;
            return true;
        }
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, entry) in _windows)
        {
            bool stale;
            lock (entry)
            {
                stale = now - entry.Start >= window;
            }

            if (stale)
            {
                _windows.TryRemove(key, out _);
            }
        }
    }

    private sealed class Window
    {
        public DateTimeOffset Start;
        public int Count;
    }
}
