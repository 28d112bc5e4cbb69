using Microsoft.Data.Sqlite;

namespace Backend.Storage.Sqlite;

/// <summary>
/// The one writer of a SQLite store. SQLite takes one writer at a time; letting every request open
/// its own write transaction makes them queue on the file lock with back-off sleeps, which is slow
/// and unfair. Here writes queue in memory instead, in arrival order, and whatever is waiting is
/// committed as one transaction: one fsync pays for the whole group, and each caller hears back
/// only after the commit that holds its write.
/// <para>
/// No thread waits for work: a write that finds nobody committing commits itself, on its own
/// thread, so a lone write costs no hand-over. While it commits, later writes pile up; whoever
/// committed passes the pile to a pool thread as the next group and returns to its caller.
/// </para>
/// </summary>
internal sealed class SqliteWriteQueue : IDisposable
{
    /// <summary>Bounds how long the first write of a group waits for its commit behind the others.</summary>
    private const int MaxGroupSize = 64;

    private const string Savepoint = "write";

    private readonly Lock _gate = new();
    private readonly Queue<IWork> _queue = new();
    private readonly SqliteConnection _connection;
    private readonly Action<Exception?> _onCommitOutcome;
    private readonly TaskCompletionSource _idle = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _committing;
    private bool _closed;

    public SqliteWriteQueue(SqliteConnection connection, Action<Exception?> onCommitOutcome)
    {
        _connection = connection;
        _onCommitOutcome = onCommitOutcome;
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside a write transaction and completes once that transaction
    /// is committed. The work must only touch the database: it may run twice (its group is retried
    /// one write at a time when any write of the group fails). When <paramref name="keep"/> says no
    /// to its result, what the work wrote is undone (a refusal found half-way) and the result stands.
    /// </summary>
    public Task<T> RunAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, Func<T, bool>? keep, CancellationToken ct)
    {
        var item = new Work<T>(work, keep, ct);
        bool commitHere;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _queue.Enqueue(item);
            commitHere = !_committing;
            _committing = true;
        }

        if (commitHere)
        {
            CommitWaiting();
        }

        return item.Task;
    }

    /// <summary>Lets the writes already queued commit, then closes the connection.</summary>
    public void Dispose()
    {
        bool wait;
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            wait = _committing;
        }

        if (wait)
        {
            _idle.Task.Wait();
        }

        _connection.Dispose();
    }

    /// <summary>Commits one group; hands any writes that arrived meanwhile to a pool thread.</summary>
    private void CommitWaiting()
    {
        var group = new List<IWork>();
        lock (_gate)
        {
            while (group.Count < MaxGroupSize && _queue.TryDequeue(out var next))
            {
                group.Add(next);
            }
        }

        group.RemoveAll(work => work.CancelIfAbandoned());
        if (group.Count > 0)
        {
            Commit(group);
        }

        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                _committing = false;
                if (_closed)
                {
                    _idle.TrySetResult();
                }

                return;
            }
        }

        ThreadPool.UnsafeQueueUserWorkItem(static queue => queue.CommitWaiting(), this, preferLocal: false);
    }

    private void Commit(List<IWork> group)
    {
        if (group.Count > 1 && TryCommitTogether(group))
        {
            foreach (var work in group)
            {
                work.Complete();
            }

            return;
        }

        // One write alone, or a group in which something failed: each write in its own transaction,
        // so each caller learns the fate of its own write and a bad one takes no good one with it.
        foreach (var work in group)
        {
            try
            {
                using var tx = _connection.BeginTransaction(deferred: false);
                if (work.Execute(_connection, tx))
                {
                    tx.Commit();
                    _onCommitOutcome(null);
                }
                else
                {
                    tx.Rollback();
                }

                work.Complete();
            }
            catch (Exception ex)
            {
                _onCommitOutcome(ex);
                work.Fail(ex);
            }
        }
    }

    private bool TryCommitTogether(List<IWork> group)
    {
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction(deferred: false);
            foreach (var work in group)
            {
                // Each write in a savepoint of its own, so one that undoes itself undoes nothing else.
                tx.Save(Savepoint);
                if (!work.Execute(_connection, tx))
                {
                    tx.Rollback(Savepoint);
                }

                tx.Release(Savepoint);
            }

            tx.Commit();
            _onCommitOutcome(null);
            return true;
        }
        catch (Exception)
        {
            // SQLite may already have rolled the transaction back itself (a full disk, an I/O error);
            // rolling back again is then an error of its own, and not the one worth reporting.
            try
            {
                tx?.Rollback();
            }
            catch (Exception)
            {
                // nothing more to undo
            }

            return false;
        }
        finally
        {
            tx?.Dispose();
        }
    }

    private interface IWork
    {
        /// <summary>True when the caller gave up before the write began; it is then never run.</summary>
        bool CancelIfAbandoned();

        /// <returns>false when what it wrote is to be undone.</returns>
        bool Execute(SqliteConnection connection, SqliteTransaction tx);

        void Complete();

        void Fail(Exception error);
    }

    private sealed class Work<T>(Func<SqliteConnection, SqliteTransaction, T> work, Func<T, bool>? keep, CancellationToken ct) : IWork
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public bool CancelIfAbandoned()
        {
            if (!ct.IsCancellationRequested)
            {
                return false;
            }

            _done.TrySetCanceled(ct);
            return true;
        }

        public bool Execute(SqliteConnection connection, SqliteTransaction tx)
        {
            _result = work(connection, tx);
            return keep?.Invoke(_result) ?? true;
        }

        public void Complete() => _done.TrySetResult(_result);

        public void Fail(Exception error) => _done.TrySetException(error);
    }
}
