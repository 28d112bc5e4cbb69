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

    // Kept beside the dictionary, whose own Count takes every one of its locks: every authenticated
    // request asks whether it is full. Changed only by whoever actually added or removed an entry.
    private int _count;

    public void Remember(string ticketHash, string playerId)
    {
        if (Volatile.Read(ref _count) >= capacity)
        {
            Prune();
        }

        var entry = (playerId, Environment.TickCount64);
        while (true)
        {
            if (_seen.TryGetValue(ticketHash, out var seen))
            {
                if (_seen.TryUpdate(ticketHash, entry, seen))
                {
                    return;
                }
            }
            else if (_seen.TryAdd(ticketHash, entry))
            {
                Interlocked.Increment(ref _count);
                return;
            }
        }
    }

    public void Forget(string ticketHash) => Remove(ticketHash);

    /// <summary>The player of a ticket found valid lately, or null.</summary>
    public string? PlayerOf(string? ticketHash) =>
        ticketHash is not null && _seen.TryGetValue(ticketHash, out var seen) && Environment.TickCount64 - seen.At < keepFor.TotalMilliseconds
            ? seen.PlayerId
            : null;

    private void Remove(string ticketHash)
    {
        if (_seen.TryRemove(ticketHash, out _))
        {
            Interlocked.Decrement(ref _count);
        }
    }

    private void Prune()
    {
        var cutoff = Environment.TickCount64 - (long)keepFor.TotalMilliseconds;
        foreach (var (hash, seen) in _seen)
        {
            // Only the stale entry itself: one refreshed meanwhile stays.
            if (seen.At < cutoff && _seen.TryRemove(KeyValuePair.Create(hash, seen)))
            {
                Interlocked.Decrement(ref _count);
            }
        }

        // Still full of live entries: start over rather than grow; the cost is a lookup or two.
        if (Volatile.Read(ref _count) >= capacity)
        {
            foreach (var (hash, _) in _seen)
            {
                Remove(hash);
            }
        }
    }
}
