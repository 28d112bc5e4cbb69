using System.Collections.Concurrent;

namespace Backend.Storage;

/// <summary>
/// Sessions a store could not write because it was full. Reads still work then, so a returning
/// player may log in and see their progress: the session is held here, in this process, until a
/// later commit shows there is room again and it is written for good. Held sessions are bounded, and
/// lost with the process, which only means those players log in again.
/// </summary>
internal sealed class HeldSessions
{
    public const int Capacity = 10_000;

    private readonly ConcurrentDictionary<string, HeldSession> _sessions = new(StringComparer.Ordinal);

    public bool IsEmpty => _sessions.IsEmpty;

    public int Count => _sessions.Count;

    /// <returns>false when too many are held already; the login must then fail.</returns>
    public bool TryHold(string playerId, NewSession session, int maxLiveSessions)
    {
        if (_sessions.Count >= Capacity)
        {
            return false;
        }

        _sessions[session.TicketHash] = new HeldSession(playerId, session, maxLiveSessions);
        return true;
    }

    public HeldSession? Find(string ticketHash) => _sessions.GetValueOrDefault(ticketHash);

    public IReadOnlyList<HeldSession> Snapshot() => _sessions.Values.ToList();

    /// <summary>Forgets sessions once they are stored.</summary>
    public void Release(IEnumerable<HeldSession> sessions)
    {
        foreach (var held in sessions)
        {
            _sessions.TryRemove(new KeyValuePair<string, HeldSession>(held.Session.TicketHash, held));
        }
    }

    public bool Revoke(string ticketHash) => _sessions.TryRemove(ticketHash, out _);

    public void ReleasePlayer(string playerId) => RemoveWhere(held => held.PlayerId == playerId);

    public void DropExpired(DateTimeOffset now) => RemoveWhere(held => held.Session.ExpiresAt <= now);

    private void RemoveWhere(Func<HeldSession, bool> predicate)
    {
        foreach (var (hash, held) in _sessions)
        {
            if (predicate(held))
            {
                _sessions.TryRemove(hash, out _);
            }
        }
    }
}

internal sealed record HeldSession(string PlayerId, NewSession Session, int MaxLiveSessions);
