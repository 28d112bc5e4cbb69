using System.Collections.Concurrent;

namespace Backend.Auth;

/// <summary>
/// Hashes of tickets found valid lately, with their player. When an address is cut off for sending
/// bad tickets, its players whose tickets are known good still get in: many players can share one
/// address (a carrier's NAT), and one of them guessing must not lock the others out. And a player
/// over its request rate is refused before its ticket is looked up again.
/// </summary>
internal sealed class RecentTickets(TimeSpan keepFor, int capacity = 100_000)
{
    private readonly ConcurrentDictionary<string, (string PlayerId, long At)> _seen = new(StringComparer.Ordinal);

    public void Remember(string ticketHash, string playerId)
    {
        if (_seen.Count >= capacity)
        {
            Prune();
        }

        _seen[ticketHash] = (playerId, Environment.TickCount64);
    }

    public void Forget(string ticketHash) => _seen.TryRemove(ticketHash, out _);

    /// <summary>The player of a ticket found valid lately, or null.</summary>
    public string? PlayerOf(string? ticketHash) =>
        ticketHash is not null && _seen.TryGetValue(ticketHash, out var seen) && Environment.TickCount64 - seen.At < keepFor.TotalMilliseconds
            ? seen.PlayerId
            : null;

    private void Prune()
    {
        var cutoff = Environment.TickCount64 - (long)keepFor.TotalMilliseconds;
        foreach (var (hash, seen) in _seen)
        {
            if (seen.At < cutoff)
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
