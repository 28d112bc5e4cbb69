using System.Collections.Concurrent;

namespace Backend.Auth;

/// <summary>
/// Hashes of tickets found valid lately. When an address is cut off for sending bad tickets, its
/// players whose tickets are known good still get in: many players can share one address (a carrier's
/// NAT), and one of them guessing must not lock the others out.
/// </summary>
internal sealed class RecentTickets(TimeSpan keepFor, int capacity = 100_000)
{
    private readonly ConcurrentDictionary<string, long> _seen = new(StringComparer.Ordinal);

    public void Remember(string ticketHash)
    {
        if (_seen.Count >= capacity)
        {
            Prune();
        }

        _seen[ticketHash] = Environment.TickCount64;
    }

    public void Forget(string ticketHash) => _seen.TryRemove(ticketHash, out _);

    public bool Contains(string? ticketHash) =>
        ticketHash is not null && _seen.TryGetValue(ticketHash, out var at) && Environment.TickCount64 - at < keepFor.TotalMilliseconds;

    private void Prune()
    {
        var cutoff = Environment.TickCount64 - (long)keepFor.TotalMilliseconds;
        foreach (var (hash, at) in _seen)
        {
            if (at < cutoff)
            {
                _seen.TryRemove(hash, out _);
            }
        }

        // Still full of live entries: start over rather than grow; the cost is a lookup or two.
        if (_seen.Count >= capacity)
        {
            _seen.Clear();
        }
    }
}
