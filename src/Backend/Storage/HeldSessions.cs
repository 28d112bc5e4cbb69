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

    // Held by a flush from its snapshot until its write is committed or abandoned, so a logout
    // never deletes a session before a flush that already took it has written it.
    private readonly SemaphoreSlim _flushing = new(1, 1);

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

    /// <summary>
    /// Stores what is held with <paramref name="write"/> (one transaction, committed when it returns)
    /// and forgets what it stored. A write that throws leaves them held; the exception is the caller's.
    /// </summary>
    public async Task FlushAsync(Func<IReadOnlyList<HeldSession>, Task> write)
    {
        await _flushing.WaitAsync().ConfigureAwait(false);
        try
        {
            var sessions = _sessions.Values.ToList();
            if (sessions.Count == 0)
            {
                return;
            }

            await write(sessions).ConfigureAwait(false);
            foreach (var held in sessions)
            {
                _sessions.TryRemove(new KeyValuePair<string, HeldSession>(held.Session.TicketHash, held));
            }
        }
        finally
        {
            _flushing.Release();
        }
    }

    /// <summary>
    /// Forgets a held session (logout). When it was held, this returns only once no flush is still
    /// writing it, so the caller's delete of the stored row comes after any such write.
    /// </summary>
    /// <returns>Whether the session was held.</returns>
    public async Task<bool> RevokeAsync(string ticketHash)
    {
        if (!_sessions.TryRemove(ticketHash, out _))
        {
            return false;
        }

        await AfterFlushInProgressAsync().ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Forgets a player's held sessions (the account is deleted). As with <see cref="RevokeAsync"/>, when any
    /// was held this returns only once no flush is still writing them, so the caller's delete comes after.
    /// </summary>
    /// <returns>Whether any session was held.</returns>
    public async Task<bool> ReleasePlayerAsync(string playerId)
    {
        if (RemoveWhere(held => held.PlayerId == playerId) == 0)
        {
            return false;
        }

        await AfterFlushInProgressAsync().ConfigureAwait(false);
        return true;
    }

    public void DropExpired(DateTimeOffset now) => RemoveWhere(held => held.Session.ExpiresAt <= now);

    // A flush that took a session before it was removed is either done or holds the gate until its
    // commit; one that starts from now on no longer sees it.
    private async Task AfterFlushInProgressAsync()
    {
        await _flushing.WaitAsync().ConfigureAwait(false);
        _flushing.Release();
    }

    private int RemoveWhere(Func<HeldSession, bool> predicate)
    {
        var removed = 0;
        foreach (var (hash, held) in _sessions)
        {
            if (predicate(held) && _sessions.TryRemove(hash, out _))
            {
                removed++;
            }
        }

        return removed;
    }
}

internal sealed record HeldSession(string PlayerId, NewSession Session, int MaxLiveSessions);
