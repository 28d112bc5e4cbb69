/*
 * Persists accounts, sessions, player and title data, catalogs, items and events in PostgreSQL
 * through one pooled data source. Writes run as delegates inside WriteAsync, which opens the
 * transaction, commits or rolls it back, maps server errors to store exceptions and updates the
 * reported condition. Reads run through ReadAsync without an explicit transaction, except the
 * event stream, which holds its own connection while it is enumerated. When a login finds the
 * database full, the session of a returning player is held by this store instead; lookups check
 * the held sessions first, and the next successful commit starts a background flush that writes
 * them. A store is obtained from OpenAsync, which brings the schema up to date before handing it
 * out.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Backend.Storage.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Backend.Storage.Postgres;

/// <summary>
/// <see cref="IBackendStore"/> on a PostgreSQL database, which several service instances may share:
/// everything a request depends on (sessions, bans, the data itself) is in the database, and each
/// method is one transaction. PostgreSQL's own row locks and group commit serve concurrent writers,
/// so there is no write queue here. All SQL is parameterised.
/// </summary>
public sealed class PostgresBackendStore : IBackendStore
{
    /// <summary>
    /// Both of these SQLSTATE codes make WriteAsync report the store as full and throw
    /// StoreFullException.
    /// </summary>
    private const string DiskFull = "53100";
    private const string OutOfMemory = "53200";
    /// <summary>
    /// The first two characters of a SQLSTATE name its class, so a prefix match covers unique,
    /// foreign key, not-null and check violations alike, for example 23505.
    /// </summary>
    private const string IntegrityViolationClass = "23";

    /// <summary>
    /// Owned by the store: OpenAsync hands it over after a successful migration, and DisposeAsync
    /// closes it.
    /// </summary>
    private readonly NpgsqlDataSource _source;
    /// <summary>
    /// Belongs to this store object and not to the database, so another service instance cannot
    /// find a session held here until it has been flushed.
    /// </summary>
    private readonly HeldSessions _held = new();
    /// <summary>
    /// Holds a StoreCondition as an int, because Volatile has no overloads for enums. WriteAsync
    /// sets it from request and flush threads alike, and reads of the database leave it alone.
    /// </summary>
    private int _condition;
    /// <summary>
    /// 1 while a flush is running, otherwise 0. WriteAsync claims it with an atomic exchange and
    /// FlushHeldSessionsAsync gives it back, so two flushes never overlap.
    /// </summary>
    private int _flushing;

    /// <summary>
    /// Private, so that a store cannot exist before OpenAsync has checked the schema.
    /// </summary>
    private PostgresBackendStore(NpgsqlDataSource source) => _source = source;

    public StoreCondition Condition => (StoreCondition)Volatile.Read(ref _condition);

    /// <summary>Connects, and creates or migrates the schema in the connection's search path.</summary>
    /// <param name="createIfMissing">false for the operator's commands: a database without the schema is refused, not filled.</param>
    public static async Task<PostgresBackendStore> OpenAsync(string connectionString, CancellationToken ct = default) =>
        await OpenAsync(connectionString, createIfMissing: true, ct).ConfigureAwait(false);

    /// <inheritdoc cref="OpenAsync(string, CancellationToken)"/>
    public static async Task<PostgresBackendStore> OpenAsync(string connectionString, bool createIfMissing, CancellationToken ct = default)
    {
        // Declared outside the try because the failure message further down names the database,
        // host, port and user from it.
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException)
        {
            // The parser's message may quote the string, password and all.
            throw new ArgumentException("The PostgreSQL connection string is not valid.");
        }

        // Never echo the password back, in errors or in the connection's own ConnectionString.
        builder.PersistSecurityInfo = false;
        // PostgreSQL's error detail can quote the values of the offending row, which would then
        // travel with the exception into logs.
        builder.IncludeErrorDetail = false;

        // The same few statements run all day: let Npgsql prepare them once per connection. The
        // store never changes a connection's session state, so a pooled one needs no reset either.
        if (builder.MaxAutoPrepare == 0)
        {
            // Zero is Npgsql's default and means no automatic preparation. A non-zero value in the
            // connection string is respected; an explicit 0 is replaced like the default.
            builder.MaxAutoPrepare = 64;
        }

        // With the reset skipped, a session-level SET, temporary table or advisory lock added to
        // any statement here would leak to the next user of the pooled connection. Keep such state
        // local to the transaction.
        builder.NoResetOnClose = true;
        // Creating the source opens no connection yet; an unreachable server or a wrong password
        // first shows up in the migration below.
        var source = NpgsqlDataSource.Create(builder);
        try
        {
            await PostgresSchema.MigrateAsync(source, createIfMissing, ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            // No store exists yet to own the source, so each failing path has to dispose it here
            // or the pool would leak.
            await source.DisposeAsync().ConfigureAwait(false);
            throw new InvalidOperationException(
                $"Cannot use PostgreSQL database \"{builder.Database}\" on {builder.Host}:{builder.Port} as {builder.Username}: {ex.Message}", ex);
        }
        catch
        {
            // Anything else, cancellation included, reaches the caller unchanged once the pool is
            // released.
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new PostgresBackendStore(source);
    }

    /// <summary>
    /// Does not wait for a flush in the background. One that meets the closed source ends with
    /// ObjectDisposedException, which FlushHeldSessionsAsync absorbs.
    /// </summary>
    public ValueTask DisposeAsync() => _source.DisposeAsync();

    // ---- accounts and sessions ----

    public Task<PlayerAccount?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default) =>
        ReadAsync((c, ct) => FindPlayerByDeviceAsync(c, null, deviceHash, ct), ct);

    /// <summary>
    /// Each attempt is a transaction of its own, so a retry starts from a fresh view of the device
    /// table. A full database is the one failure handled here, by trying to hold the session
    /// instead of storing it.
    /// </summary>
    public async Task<LoginOutcome> LogInWithDeviceAsync(DeviceLogin login, CancellationToken ct = default)
    {
        try
        {
            for (var attempt = 0; ; attempt++)
            {
                // The predicate accepts nothing but LoggedIn, so a refusal and the null of a lost
                // race are both rolled back. That also removes a player row LogInAsync has already
                // inserted.
                var outcome = await WriteAsync((c, tx, ct) => LogInAsync(c, tx, login, ct), ct, o => o is { Status: LoginStatus.LoggedIn })
                    .ConfigureAwait(false);
                if (outcome is not null)
                {
                    return outcome;
                }

                // Another instance created this device's player at the same moment; log in to that one.
                if (attempt >= 2)
                {
                    // Attempts count 0, 1, 2, so the third null in a row ends here instead of
                    // looping for ever.
                    throw new InvalidOperationException("The device's player could not be created or found.");
                }
            }
        }
        catch (StoreFullException)
        {
            // Reached after the failed transaction has been undone, so the lookup inside starts on
            // a new connection.
            var held = await HoldLoginAsync(login, ct).ConfigureAwait(false);
            if (held is null)
            {
                // A login that cannot be held fails with the StoreFullException already caught, so
                // the caller still learns that the store is full.
                throw;
            }

            return held;
        }
    }

    /// <summary>A returning player's login while the database is full; see <see cref="HeldSessions"/>.</summary>
    private async Task<LoginOutcome?> HoldLoginAsync(DeviceLogin login, CancellationToken ct)
    {
        // Reading still works while writes find no room. The player must already exist, because a
        // new account needs rows that cannot be stored now.
        var player = await FindPlayerByDeviceAsync(login.DeviceHash, ct).ConfigureAwait(false);
        // A null BannedUntil makes the comparison false, so a player without a ban passes. Refused
        // players also yield null here, and the caller then reports the full store rather than the
        // ban or deletion.
        if (player is null || player.DeletedAt is not null || player.BannedUntil > login.Session.CreatedAt)
        {
            return null;
        }

        // The account is returned as it stands in the database: the login time and device details
        // of this login are written when the session is flushed. The last argument is false
        // because no account was created.
        return _held.TryHold(player.PlayerId, login.Session, login.MaxLiveSessions) ? new LoginOutcome(LoginStatus.LoggedIn, player, false) : null;
    }

    /// <returns>null when the device was linked by someone else meanwhile (the caller tries again).</returns>
    private static async Task<LoginOutcome?> LogInAsync(NpgsqlConnection c, NpgsqlTransaction tx, DeviceLogin login, CancellationToken ct)
    {
        // The session's CreatedAt serves as the current time for the whole login: account
        // creation, ban check, expiry clean-up and last login.
        var session = login.Session;
        var player = await FindPlayerByDeviceAsync(c, tx, login.DeviceHash, ct).ConfigureAwait(false);
        var created = false;
        if (player is null)
        {
            if (!login.CreateAccount)
            {
                return new LoginOutcome(LoginStatus.AccountNotFound, null, false);
            }

            // The player goes in before the device row that points to it. If the link below then
            // fails to insert, the rollback in WriteAsync takes this row away again.
            await ExecuteAsync(c, tx, "INSERT INTO players (player_id, entity_id, created_at) VALUES (@id, @entity, @now);", ct,
                Text("id", login.NewPlayerId), Text("entity", login.NewEntityId), Big("now", Ms(session.CreatedAt))).ConfigureAwait(false);
            // If another transaction is inserting the same hash, this statement waits for it to
            // finish. It then reports 0 rows if that one committed, or inserts normally if it
            // rolled back.
            var linked = await ExecuteAsync(c, tx,
                "INSERT INTO devices (device_hash, player_id) VALUES (@hash, @id) ON CONFLICT (device_hash) DO NOTHING;", ct,
                Text("hash", login.DeviceHash), Text("id", login.NewPlayerId)).ConfigureAwait(false);
            if (linked == 0)
            {
                return null;
            }

            // The time makes the trip through milliseconds so that the returned account equals
            // what a later read of the row gives.
            player = new PlayerAccount(login.NewPlayerId, login.NewEntityId, FromMs(Ms(session.CreatedAt)), null, null, null, null, null);
            created = true;
        }

        // Refusals are rolled back: nothing of this login stays.
        if (player.DeletedAt is not null)
        {
            return new LoginOutcome(LoginStatus.AccountDeleted, player, false);
        }

        // A missing ban compares as false. A ban that ends exactly at CreatedAt no longer applies.
        if (player.BannedUntil > session.CreatedAt)
        {
            return new LoginOutcome(LoginStatus.AccountBanned, player, false);
        }

        // Runs in the same transaction as the account creation, so a new player is never stored
        // without its first session.
        await WriteSessionAsync(c, tx, player.PlayerId, session, login.MaxLiveSessions, ct).ConfigureAwait(false);
        // The player was read or built before the row was updated, so its last login and device
        // fields are those from before this login.
        return new LoginOutcome(LoginStatus.LoggedIn, player, created);
    }

    public Task<PlayerAccount?> GetPlayerAsync(string playerId, CancellationToken ct = default) =>
        ReadAsync(async (c, ct) =>
        {
            await using var cmd = Command(c, null, PlayerSelect + " WHERE player_id = @id;", Text("id", playerId));
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            return await r.ReadAsync(ct).ConfigureAwait(false) ? ReadPlayer(r) : null;
        }, ct);

    /// <summary>
    /// The player id breaks ties between accounts created in the same millisecond, which keeps the
    /// order stable from call to call.
    /// </summary>
    public Task<IReadOnlyList<PlayerAccount>> ListPlayersAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<PlayerAccount>>(async (c, ct) =>
        {
            await using var cmd = Command(c, null, PlayerSelect + " ORDER BY created_at, player_id;");
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var players = new List<PlayerAccount>();
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                players.Add(ReadPlayer(r));
            }

            return players;
        }, ct);

    /// <param name="again">A held session being stored at last: one already stored is left alone.</param>
    private static async Task WriteSessionAsync(
        NpgsqlConnection c, NpgsqlTransaction tx, string playerId, NewSession session, int maxLiveSessions, CancellationToken ct, bool again = false)
    {
        // Expired sessions go first, so they take no place in the limit applied below.
        await ExecuteAsync(c, tx, "DELETE FROM sessions WHERE player_id = @id AND expires_at <= @now;", ct,
            Text("id", playerId), Big("now", Ms(session.CreatedAt))).ConfigureAwait(false);
        // An ordinary login fails on a duplicate ticket hash, whereas a flushed session skips it,
        // since an earlier flush may have committed without its confirmation arriving.
        await ExecuteAsync(c, tx,
            "INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES (@hash, @id, @created, @expires)"
            + (again ? " ON CONFLICT (ticket_hash) DO NOTHING;" : ";"),
            ct, Text("hash", session.TicketHash), Text("id", playerId),
            Big("created", Ms(session.CreatedAt)), Big("expires", Ms(session.ExpiresAt))).ConfigureAwait(false);
        // Runs after the insert so that the new session is counted: with a limit of 3 and three
        // live sessions, the insert makes four and the oldest goes. seq settles equal
        // milliseconds. A held session keeps its original creation time, so when flushed late it
        // can itself be the one dropped.
        await ExecuteAsync(c, tx,
            """
            DELETE FROM sessions WHERE player_id = @id AND ticket_hash NOT IN
                (SELECT ticket_hash FROM sessions WHERE player_id = @id ORDER BY created_at DESC, seq DESC LIMIT @keep);
            """,
            ct, Text("id", playerId), Int("keep", maxLiveSessions)).ConfigureAwait(false);
        // GREATEST keeps a late flush from moving the last login backwards, and the inner COALESCE
        // covers a player who has never logged in. A login that names no device model or system
        // leaves the stored ones in place.
        await ExecuteAsync(c, tx,
            "UPDATE players SET last_login_at = GREATEST(COALESCE(last_login_at, 0), @now), device_model = COALESCE(@model, device_model), operating_system = COALESCE(@os, operating_system) WHERE player_id = @id;",
            ct, Big("now", Ms(session.CreatedAt)), Text("model", Storable(session.DeviceModel)), Text("os", Storable(session.OperatingSystem)),
            Text("id", playerId)).ConfigureAwait(false);
    }

    /// <summary>Writes the sessions held while the database was full; started by a commit that shows there is room.</summary>
    private async Task FlushHeldSessionsAsync()
    {
        try
        {
            // The batch is written in one transaction, without a caller's token because no request
            // waits for it. Its own commit passes through WriteAsync again, where _flushing is
            // still 1, so it cannot start a second flush.
            await _held.FlushAsync(sessions => WriteAsync(async (c, tx, ct) =>
            {
                foreach (var held in sessions)
                {
                    await WriteSessionAsync(c, tx, held.PlayerId, held.Session, held.MaxLiveSessions, ct, again: true).ConfigureAwait(false);
                }

                // WriteAsync needs some result to return; this one is not used.
                return 0;
            }, CancellationToken.None)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is StoreFullException or StoreBusyException or NpgsqlException or ObjectDisposedException)
        {
            // Still no room (or in another's way, or closing): they stay held, and the next good commit tries again.
        }
        finally
        {
            // Released in the finally, since a flag left at 1 after a failure would keep later
            // commits from ever starting another flush.
            Volatile.Write(ref _flushing, 0);
        }
    }

    /// <summary>
    /// Returns the expiry, ban and deletion times as found, without judging them: an expired
    /// session still comes back, and the caller decides whether it counts.
    /// </summary>
    public Task<SessionInfo?> FindSessionAsync(string ticketHash, CancellationToken ct = default) =>
        ReadAsync(async (c, ct) =>
        {
            // A held session has no row to join yet, so it is looked up first. Its ban and
            // deletion times still come from the player's row, so a ban set meanwhile applies to
            // it as well.
            if (_held.Find(ticketHash) is { } held)
            {
                await using var player = Command(c, null, "SELECT banned_until, deleted_at FROM players WHERE player_id = @id;", Text("id", held.PlayerId));
                await using var p = await player.ExecuteReaderAsync(ct).ConfigureAwait(false);
                // No row means the player itself is gone, and the held session then counts as not
                // found.
                return await p.ReadAsync(ct).ConfigureAwait(false)
                    ? new SessionInfo(held.PlayerId, held.Session.ExpiresAt, OptionalTime(p, 0), OptionalTime(p, 1))
                    : null;
            }

            await using var cmd = Command(c, null,
                """
                SELECT s.player_id, s.expires_at, p.banned_until, p.deleted_at
                FROM sessions s JOIN players p ON p.player_id = s.player_id
                WHERE s.ticket_hash = @hash;
                """,
                Text("hash", ticketHash));
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            return await r.ReadAsync(ct).ConfigureAwait(false)
                ? new SessionInfo(r.GetString(0), FromMs(r.GetInt64(1)), OptionalTime(r, 2), OptionalTime(r, 3))
                : null;
        }, ct);

    /// <summary>
    /// A session can be held, stored or moving from one to the other, so both places are cleared.
    /// </summary>
    public async Task<bool> RevokeSessionAsync(string ticketHash, CancellationToken ct = default)
    {
        // The held copy goes before the table delete. In the opposite order, a flush between the
        // two steps could store the session after its row had been looked for.
        var held = await _held.RevokeAsync(ticketHash).ConfigureAwait(false);

        // A held session may have been written meanwhile: its delete must run even if the caller has gone.
        var stored = await WriteAsync(async (c, tx, ct) => await ExecuteAsync(c, tx, "DELETE FROM sessions WHERE ticket_hash = @hash;", ct,
            Text("hash", ticketHash)).ConfigureAwait(false) > 0, held ? CancellationToken.None : ct).ConfigureAwait(false);
        // Removing it from either place counts as having ended the session.
        return stored || held;
    }

    public Task<int> PruneExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        // Held sessions are dropped outside the transaction and are not part of the returned
        // count.
        _held.DropExpired(now);
        return WriteAsync(async (c, tx, ct) =>
        {
            // The cutoff is strict: a request id exactly as old as ConsumeRequestMemory is still
            // kept. Forgetting ids shares the transaction but does not add to the returned number.
            await ExecuteAsync(c, tx, "DELETE FROM consume_requests WHERE created_at < @before;", ct,
                Big("before", Ms(now - IBackendStore.ConsumeRequestMemory))).ConfigureAwait(false);
            return await ExecuteAsync(c, tx, "DELETE FROM sessions WHERE expires_at <= @now;", ct, Big("now", Ms(now))).ConfigureAwait(false);
        }, ct);
    }

    /// <summary>
    /// A null time lifts the ban. Sessions are not ended; FindSessionAsync reads the ban from the
    /// player's row on each lookup, so it takes effect at once. The UPDATE counts matched rows, so
    /// setting the same value again still returns true.
    /// </summary>
    public Task<bool> SetBannedUntilAsync(string playerId, DateTimeOffset? until, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) => await ExecuteAsync(c, tx, "UPDATE players SET banned_until = @until WHERE player_id = @id;", ct,
            Big("until", until is null ? null : Ms(until.Value)), Text("id", playerId)).ConfigureAwait(false) > 0, ct);

    public async Task<bool> MarkPlayerDeletedAsync(string playerId, DateTimeOffset now, CancellationToken ct = default)
    {
        // Held sessions go first, so a flush that already took one cannot write it back after the delete.
        var held = await _held.ReleasePlayerAsync(playerId).ConfigureAwait(false);
        // When held sessions were released the caller's token is no longer honoured, because that
        // step cannot be undone and the database must follow it.
        var changed = await WriteAsync(async (c, tx, ct) =>
        {
            // Marking a deleted player again moves the deletion time and still returns true; false
            // means that no row has this id.
            var changed = await ExecuteAsync(c, tx, "UPDATE players SET deleted_at = @now WHERE player_id = @id;", ct,
                Big("now", Ms(now)), Text("id", playerId)).ConfigureAwait(false);
            // In the same transaction as the mark, so no reader sees a deleted player with its
            // stored sessions still in place.
            await ExecuteAsync(c, tx, "DELETE FROM sessions WHERE player_id = @id;", ct, Text("id", playerId)).ConfigureAwait(false);
            return changed > 0;
        }, held ? CancellationToken.None : ct).ConfigureAwait(false);
        return changed;
    }

    // ---- user data ----

    public Task<IReadOnlyDictionary<string, StoredValue>> GetUserDataAsync(
        string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyDictionary<string, StoredValue>>(async (c, ct) =>
        {
            // Null reads all keys of the player, while an empty collection matches nothing and
            // gives an empty result. Keys the player does not have are left out rather than mapped
            // to null.
            await using var cmd = keys is null
                ? Command(c, null, "SELECT key, value, updated_at FROM user_data WHERE player_id = @id ORDER BY key;", Text("id", playerId))
                : Command(c, null, "SELECT key, value, updated_at FROM user_data WHERE player_id = @id AND key = ANY(@keys) ORDER BY key;",
                    Text("id", playerId), TextArray("keys", keys.Distinct(StringComparer.Ordinal).ToArray()));
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                // Values are stored as UTF-8 bytes, not text, so they are decoded here. The
                // dictionary compares ordinally, which keeps "a" and "A" apart.
                result[r.GetString(0)] = new StoredValue(Encoding.UTF8.GetString(r.GetFieldValue<byte[]>(1)), FromMs(r.GetInt64(2)));
            }

            return result;
        }, ct);

    /// <summary>
    /// The changes are applied first and measured afterwards. If the result breaks the quota, the
    /// returned status makes WriteAsync roll the whole batch back, so no size has to be predicted
    /// from the input.
    /// </summary>
    public Task<UserDataUpdateStatus> UpdateUserDataAsync(
        string playerId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, UserDataQuota quota, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) =>
        {
            // One round trip for the whole update. The player's row is the lock that makes the quota
            // hold across instances: two updates of one player take turns, each seeing what the other kept.
            await using var batch = new NpgsqlBatch(c, tx);
            // This lock mode still lets foreign key checks against the player's row through, which
            // FOR UPDATE would block. An unknown player id locks nothing and raises no error here.
            batch.BatchCommands.Add(BatchCommand("SELECT 1 FROM players WHERE player_id = $1 FOR NO KEY UPDATE;", Text(null, playerId)));
            // Must follow the lock: under read committed each statement takes a new snapshot, so
            // this one sees what the update that held the lock before has committed.
            batch.BatchCommands.Add(BatchCommand(UsageSql, Text(null, playerId)));
            foreach (var (key, value) in changes.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                // A null value deletes, and deleting a key that is not there changes nothing.
                // Parameters are bound by position, so their order has to match the $ numbers.
                batch.BatchCommands.Add(value is null
                    ? BatchCommand("DELETE FROM user_data WHERE player_id = $1 AND key = $2;", Text(null, playerId), Text(null, key))
                    : BatchCommand(
                        """
                        INSERT INTO user_data (player_id, key, value, updated_at) VALUES ($1, $2, $3, $4)
                        ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
                        """,
                        Text(null, playerId), Text(null, key), Utf8(value), Big(null, Ms(now))));
            }

            // The same query once more, now seeing this transaction's own changes; the difference
            // between the two tells whether the update grew the data.
            batch.BatchCommands.Add(BatchCommand(UsageSql, Text(null, playerId)));
            (long Keys, long Bytes) before = default, after = default;
            // The reader is closed before the commit, because a connection runs one command at a
            // time. Reading through to the last result also brings up an error from any statement
            // in the batch.
            await using (var r = await batch.ExecuteReaderAsync(ct).ConfigureAwait(false))
            {
                await r.NextResultAsync(ct).ConfigureAwait(false); // past the lock
                before = await ReadUsageAsync(r, ct).ConfigureAwait(false);
                while (await r.NextResultAsync(ct).ConfigureAwait(false))
                {
                    // The closing usage query is recognised by its two columns, so another
                    // two-column result added to the batch would be mistaken for it.
                    if (r.FieldCount == 2)
                    {
                        after = await ReadUsageAsync(r, ct).ConfigureAwait(false);
                    }
                }
            }

            // Over the quota only counts when the update grows what is kept (see the SQLite store).
            if (after.Keys > quota.MaxKeys && after.Keys > before.Keys)
            {
                // With a limit of 10 keys, going from 10 to 11 is refused, while going from 12 to
                // 11 or swapping one key for another at 12 is accepted.
                return UserDataUpdateStatus.TooManyKeys;
            }

            // Bytes are checked after keys, so an update that breaks both limits reports
            // TooManyKeys. Landing exactly on the limit is allowed.
            return after.Bytes > quota.MaxBytes && after.Bytes > before.Bytes ? UserDataUpdateStatus.TooManyBytes : UserDataUpdateStatus.Updated;
        }, ct, rollBackUnless: status => status == UserDataUpdateStatus.Updated);

    /// <summary>
    /// Counts bytes, not characters, of keys and values together: in a UTF-8 database the key "é"
    /// with the value "ab" counts as 4. SUM over no rows is NULL, hence the COALESCE. The update's
    /// reader relies on there being exactly two columns.
    /// </summary>
    private const string UsageSql =
        "SELECT COUNT(*), COALESCE(SUM(octet_length(key) + octet_length(value)), 0)::bigint FROM user_data WHERE player_id = $1;";

    /// <summary>
    /// An aggregate without GROUP BY returns one row even for a player without data, so the result
    /// of ReadAsync needs no check.
    /// </summary>
    private static async Task<(long Keys, long Bytes)> ReadUsageAsync(NpgsqlDataReader r, CancellationToken ct)
    {
        await r.ReadAsync(ct).ConfigureAwait(false);
        return (r.GetInt64(0), r.GetInt64(1));
    }

    /// <summary>
    /// For parameters without names: Npgsql binds them to $1, $2 and so on in the order they are
    /// added. Named and positional ones must not be mixed in one command.
    /// </summary>
    private static NpgsqlBatchCommand BatchCommand(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        return command;
    }

    // ---- title data ----

    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyDictionary<string, string>>(async (c, ct) =>
        {
            // A null collection reads every entry and an empty one none; a key without an entry is
            // missing from the result.
            await using var cmd = keys is null
                ? Command(c, null, "SELECT key, value FROM title_data ORDER BY key;")
                : Command(c, null, "SELECT key, value FROM title_data WHERE key = ANY(@keys) ORDER BY key;",
                    TextArray("keys", keys.Distinct(StringComparer.Ordinal).ToArray()));
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                result[r.GetString(0)] = r.GetString(1);
            }

            return result;
        }, ct);

    /// <summary>
    /// Inserts or overwrites in one statement, so two writers of the same key cannot collide on it:
    /// the later one wins. The row count is dropped by returning the task as a plain Task.
    /// </summary>
    public Task SetTitleDataAsync(string key, string value, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync((c, tx, ct) => ExecuteAsync(c, tx,
            """
            INSERT INTO title_data (key, value, updated_at) VALUES (@key, @value, @now)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
            """,
            ct, Text("key", key), Text("value", value), Big("now", Ms(now))), ct);

    // ---- catalogs ----

    public Task<IReadOnlyList<CatalogItemRecord>?> GetCatalogAsync(string catalogVersion, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<CatalogItemRecord>?>(async (c, ct) =>
        {
            // Checked separately so that a version without items gives an empty list and an
            // unknown version gives null. The block disposes the command before the next one uses
            // the connection.
            await using (var exists = Command(c, null, "SELECT 1 FROM catalogs WHERE catalog_version = @v;", Text("v", catalogVersion)))
            {
                if (await exists.ExecuteScalarAsync(ct).ConfigureAwait(false) is null)
                {
                    return null;
                }
            }

            await using var cmd = Command(c, null,
                """
                SELECT item_id, display_name, description, custom_data, bundled_item_ids, usage_count
                FROM catalog_items WHERE catalog_version = @v ORDER BY position;
                """,
                Text("v", catalogVersion));
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var items = new List<CatalogItemRecord>();
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                // A NULL column stays null, while a stored empty array becomes an empty list, so
                // the two remain distinct.
                var bundle = r.IsDBNull(4) ? null : JsonSerializer.Deserialize(r.GetString(4), StoreJsonContext.Default.ListString);
                items.Add(new CatalogItemRecord(r.GetString(0), OptionalString(r, 1), OptionalString(r, 2), OptionalString(r, 3),
                    bundle, r.IsDBNull(5) ? null : r.GetInt32(5)));
            }

            return items;
        }, ct);

    public Task SetCatalogAsync(string catalogVersion, IReadOnlyList<CatalogItemRecord> items, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) =>
        {
            // The old items are removed and the new ones inserted in one transaction, so other
            // connections see the old catalog until the commit and the whole new one afterwards.
            await ExecuteAsync(c, tx, "DELETE FROM catalog_items WHERE catalog_version = @v;", ct, Text("v", catalogVersion)).ConfigureAwait(false);
            await ExecuteAsync(c, tx,
                """
                INSERT INTO catalogs (catalog_version, updated_at) VALUES (@v, @now)
                ON CONFLICT (catalog_version) DO UPDATE SET updated_at = excluded.updated_at;
                """,
                ct, Text("v", catalogVersion), Big("now", Ms(now))).ConfigureAwait(false);
            // The index is stored as the position, and GetCatalogAsync sorts by it, so items come
            // back in the order given here. An empty list leaves a version that exists without
            // items.
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                // Copied into a List because the generated JSON metadata is for that type. Null is
                // stored as NULL and an empty bundle as an empty array.
                var bundle = item.BundledItemIds is null
                    ? null
                    : JsonSerializer.Serialize(item.BundledItemIds.ToList(), StoreJsonContext.Default.ListString);
                await ExecuteAsync(c, tx,
                    """
                    INSERT INTO catalog_items (catalog_version, item_id, position, display_name, description, custom_data, bundled_item_ids, usage_count)
                    VALUES (@v, @item, @pos, @name, @description, @custom, @bundle, @uses);
                    """,
                    ct, Text("v", catalogVersion), Text("item", item.ItemId), Int("pos", i), Text("name", item.DisplayName),
                    Text("description", item.Description), Text("custom", item.CustomData), Text("bundle", bundle), Int("uses", item.UsageCount))
                    .ConfigureAwait(false);
            }

            return 0;
        }, ct);

    // ---- inventory ----

    public Task<IReadOnlyList<ItemInstanceRecord>> GetInventoryAsync(string playerId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<ItemInstanceRecord>>(async (c, ct) =>
        {
            // NULL means that the instance carries no use count and is always listed. A count of 3
            // is listed too, while a spent one at 0 keeps its row but is left out.
            await using var cmd = Command(c, null,
                """
                SELECT item_instance_id, item_id, catalog_version, display_name, remaining_uses, granted_at
                FROM item_instances
                WHERE player_id = @id AND (remaining_uses IS NULL OR remaining_uses > 0)
                ORDER BY granted_at, item_instance_id;
                """,
                Text("id", playerId));
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var items = new List<ItemInstanceRecord>();
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                items.Add(new ItemInstanceRecord(r.GetString(0), r.GetString(1), r.GetString(2), OptionalString(r, 3),
                    r.IsDBNull(4) ? null : r.GetInt32(4), FromMs(r.GetInt64(5))));
            }

            return items;
        }, ct);

    public Task<ItemInstanceRecord> GrantItemAsync(
        string playerId, string newInstanceId, string catalogVersion, CatalogItemRecord item, int? uses, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) =>
        {
            // The display name is copied into the instance, so replacing the catalog later does
            // not rename items already granted. The use count comes from the caller's argument,
            // not from the catalog item.
            await ExecuteAsync(c, tx,
                """
                INSERT INTO item_instances (item_instance_id, player_id, item_id, catalog_version, display_name, remaining_uses, granted_at)
                VALUES (@instance, @player, @item, @v, @name, @uses, @now);
                """,
                ct, Text("instance", newInstanceId), Text("player", playerId), Text("item", item.ItemId), Text("v", catalogVersion),
                Text("name", item.DisplayName), Int("uses", uses), Big("now", Ms(now))).ConfigureAwait(false);
            // Rebuilt from the stored milliseconds, so the grant time equals the one
            // GetInventoryAsync will return.
            return new ItemInstanceRecord(newInstanceId, item.ItemId, catalogVersion, item.DisplayName, uses, FromMs(Ms(now)));
        }, ct);

    /// <summary>
    /// Without a request id each call takes uses again, so a caller that resends after a lost
    /// answer would spend twice. The row is locked first, as the argument is evaluated before
    /// ConsumeAsync starts.
    /// </summary>
    public Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) =>
            await ConsumeAsync(c, tx, itemInstanceId, await LockInstanceAsync(c, tx, playerId, itemInstanceId, ct).ConfigureAwait(false), count, ct)
                .ConfigureAwait(false), ct);

    public Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, string requestId, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) =>
        {
            // The instance's row lock comes first, so two copies of one request take turns and the second sees the first's record.
            var instance = await LockInstanceAsync(c, tx, playerId, itemInstanceId, ct).ConfigureAwait(false);
            // Looked up before the instance's state is judged, so a resend is answered from the
            // record even when the first request used up the last uses.
            await using (var find = Command(c, tx,
                             "SELECT item_instance_id, consume_count, remaining_uses FROM consume_requests WHERE player_id = @player AND request_id = @request;",
                             Text("player", playerId), Text("request", requestId)))
            await using (var r = await find.ExecuteReaderAsync(ct).ConfigureAwait(false))
            {
                if (await r.ReadAsync(ct).ConfigureAwait(false))
                {
                    // The answer is the recorded one, not the current state. If a request took 2
                    // of 5 uses, it recorded 3; should another consume bring the item down to 1, a
                    // resend of the first still answers 3.
                    return r.GetString(0) == itemInstanceId && r.GetInt32(1) == count
                        ? new ConsumeOutcome(ConsumeStatus.Consumed, r.GetInt32(2))
                        : new ConsumeOutcome(ConsumeStatus.RequestReused, 0);
                }
            }

            var outcome = await ConsumeAsync(c, tx, itemInstanceId, instance, count, ct).ConfigureAwait(false);
            // Refusals are not recorded, so the same id can be tried again and may succeed later.
            // The record shares the transaction with the deduction, so neither is ever stored
            // without the other.
            if (outcome.Status == ConsumeStatus.Consumed)
            {
                await ExecuteAsync(c, tx,
                    """
                    INSERT INTO consume_requests (player_id, request_id, item_instance_id, consume_count, remaining_uses, created_at)
                    VALUES (@player, @request, @instance, @count, @left, @now);
                    """,
                    ct, Text("player", playerId), Text("request", requestId), Text("instance", itemInstanceId), Int("count", count),
                    Int("left", outcome.RemainingUses), Big("now", Ms(now))).ConfigureAwait(false);
            }

            return outcome;
        }, ct);

    /// <summary>
    /// The player's instance with its uses left, its row locked until the transaction ends: two
    /// instances consuming the same item take turns, so uses are never spent twice.
    /// </summary>
    private static async Task<(bool Found, int? Remaining)> LockInstanceAsync(
        NpgsqlConnection c, NpgsqlTransaction tx, string playerId, string itemInstanceId, CancellationToken ct)
    {
        // The player is part of the condition, so another player's instance looks the same as one
        // that does not exist.
        await using var find = Command(c, tx,
            "SELECT remaining_uses FROM item_instances WHERE item_instance_id = @instance AND player_id = @player FOR UPDATE;",
            Text("instance", itemInstanceId), Text("player", playerId));
        await using var r = await find.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // (true, null) is an instance without a use count, and (false, null) is no instance at
        // all; callers must look at Found first.
        return await r.ReadAsync(ct).ConfigureAwait(false) ? (true, r.IsDBNull(0) ? null : r.GetInt32(0)) : (false, null);
    }

    /// <param name="instance">What <see cref="LockInstanceAsync"/> found, in this transaction.</param>
    private static async Task<ConsumeOutcome> ConsumeAsync(
        NpgsqlConnection c, NpgsqlTransaction tx, string itemInstanceId, (bool Found, int? Remaining) instance, int count, CancellationToken ct)
    {
        // Checked before Refusal, because a missing instance also has a null Remaining.
        if (!instance.Found)
        {
            return new ConsumeOutcome(ConsumeStatus.NotFound, 0);
        }

        if (ConsumeOutcome.Refusal(instance.Remaining, count) is { } refused)
        {
            return refused;
        }

        // Depends on Refusal having returned an outcome for a null Remaining; otherwise Value
        // would throw here.
        var left = instance.Remaining!.Value - count;
        // Writing a value computed in memory is correct because the row has been locked since it
        // was read. An instance that reaches 0 is kept.
        await ExecuteAsync(c, tx, "UPDATE item_instances SET remaining_uses = @left WHERE item_instance_id = @instance;", ct,
            Int("left", left), Text("instance", itemInstanceId)).ConfigureAwait(false);
        return new ConsumeOutcome(ConsumeStatus.Consumed, left);
    }

    // ---- player events ----

    public Task<long?> AddPlayerEventAsync(
        string playerId, string eventName, string bodyJson, DateTimeOffset now, int maxPerDay, CancellationToken ct = default) =>
        WriteAsync(async (c, tx, ct) =>
        {
            // One time value drives the day, the weighting and the event's timestamp, so they
            // cannot disagree. The division gives whole UTC days since 1970.
            var ms = Ms(now);
            var day = ms / MsPerDay;
            // Without the lock, two events of one player could read the same counts and both take
            // the last place in the allowance.
            await LockPlayerAsync(c, tx, playerId, ct).ConfigureAwait(false);
            long today = 0, yesterday = 0;
            await using (var counts = Command(c, tx, "SELECT day, count FROM event_counts WHERE player_id = @id AND day >= @yesterday;",
                             Text("id", playerId), Big("yesterday", day - 1)))
            await using (var r = await counts.ExecuteReaderAsync(ct).ConfigureAwait(false))
            {
                while (await r.ReadAsync(ct).ConfigureAwait(false))
                {
                    // The query has no upper bound, so a row for a later day, written by an
                    // instance whose clock runs ahead, can turn up; it matches neither branch and
                    // is ignored.
                    if (r.GetInt64(0) == day)
                    {
                        today = r.GetInt64(1);
                    }
                    else if (r.GetInt64(0) == day - 1)
                    {
                        yesterday = r.GetInt64(1);
                    }
                }
            }

            // The same allowance as the SQLite store: today's count and yesterday's, weighted by how
            // much of yesterday is still within 24 hours.
            var stillWithin24Hours = 1.0 - (double)(ms % MsPerDay) / MsPerDay;
            // At 06:00 UTC a quarter of today has passed, so yesterday weighs 0.75. With 40 events
            // yesterday and 50 today that makes 80: a limit of 80 refuses the event and 81 lets it
            // in. A limit of 0 refuses every event.
            if (today + yesterday * stillWithin24Hours >= maxPerDay)
            {
                return (long?)null;
            }

            // Days before yesterday no longer affect the allowance, so the player's old counters
            // are cleared as new events arrive.
            await ExecuteAsync(c, tx, "DELETE FROM event_counts WHERE player_id = @id AND day < @yesterday;", ct,
                Text("id", playerId), Big("yesterday", day - 1)).ConfigureAwait(false);
            // The first event of a day inserts a counter of 1, and later ones add to the stored
            // number.
            await ExecuteAsync(c, tx,
                """
                INSERT INTO event_counts (player_id, day, count) VALUES (@id, @day, 1)
                ON CONFLICT (player_id, day) DO UPDATE SET count = event_counts.count + 1;
                """,
                ct, Text("id", playerId), Big("day", day)).ConfigureAwait(false);
            // The counter and the event share the transaction, so a failed insert does not use up
            // the allowance. RETURNING hands back the id the database generated.
            await using var cmd = Command(c, tx,
                "INSERT INTO player_events (player_id, event_name, body, created_at) VALUES (@id, @name, @body, @now) RETURNING event_id;",
                Text("id", playerId), Text("name", eventName), Text("body", bodyJson), Big("now", ms));
            return (long?)(long)(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
        }, ct);

    /// <summary>
    /// Opens its own connection because ReadAsync gives its one back as soon as the delegate
    /// returns, before rows could be streamed. The connection stays taken until the caller finishes
    /// or disposes the enumeration, so slow consumers occupy the pool.
    /// </summary>
    public async IAsyncEnumerable<PlayerEventRecord> ReadPlayerEventsAsync(
        string? playerId, DateTimeOffset? since, [EnumeratorCancellation] CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        // A null player or start time switches that filter off, and an event exactly at the start
        // time is included.
        await using var cmd = Command(c, null,
            """
            SELECT event_id, player_id, event_name, body, created_at FROM player_events
            WHERE (@id::text IS NULL OR player_id = @id) AND (@since::bigint IS NULL OR created_at >= @since)
            ORDER BY event_id;
            """,
            Text("id", playerId), Big("since", since is null ? null : Ms(since.Value)));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            yield return new PlayerEventRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), FromMs(r.GetInt64(4)));
        }
    }

    // ---- helpers ----

    private const long MsPerDay = 24 * 60 * 60 * 1000;

    /// <summary>
    /// Waits for the player's row and keeps it until the transaction ends. The result is ignored,
    /// so an unknown player passes without a lock.
    /// </summary>
    private static Task LockPlayerAsync(NpgsqlConnection c, NpgsqlTransaction tx, string playerId, CancellationToken ct) =>
        ExecuteAsync(c, tx, "SELECT 1 FROM players WHERE player_id = @id FOR NO KEY UPDATE;", ct, Text("id", playerId));

    /// <summary>
    /// ReadPlayer picks these columns by position, so the two have to change together. There is no
    /// closing semicolon because callers append their own WHERE or ORDER BY.
    /// </summary>
    private const string PlayerSelect =
        "SELECT player_id, entity_id, created_at, last_login_at, banned_until, deleted_at, device_model, operating_system FROM players";

    /// <summary>
    /// Gives the delegate a connection of its own and turns contention into StoreBusyException.
    /// Other errors pass through, and the reported condition is left to the writes.
    /// </summary>
    private async Task<T> ReadAsync<T>(Func<NpgsqlConnection, CancellationToken, Task<T>> read, CancellationToken ct)
    {
        try
        {
            await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
            // Awaited here rather than returned as a task, since the connection would otherwise be
            // disposed while the query was still running.
            return await read(c, ct).ConfigureAwait(false);
        }
        catch (PostgresException ex) when (IsBusy(ex))
        {
            throw new StoreBusyException("The database was busy with other transactions.", ex);
        }
    }

    /// <summary>
    /// Another transaction was in the way: a deadlock, a serialization conflict, a lock or a statement
    /// that waited longer than the server allows. The database is sound, and the request may well
    /// work when sent again.
    /// </summary>
    private static bool IsBusy(PostgresException ex) => ex.SqlState is PostgresErrorCodes.DeadlockDetected
        or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.LockNotAvailable or PostgresErrorCodes.QueryCanceled;

    /// <summary>
    /// One transaction: committed when <paramref name="work"/> returns (and <paramref name="rollBackUnless"/>
    /// agrees), rolled back when it throws. A full disk becomes <see cref="StoreFullException"/>, another
    /// transaction in the way <see cref="StoreBusyException"/>.
    /// </summary>
    private async Task<T> WriteAsync<T>(
        Func<NpgsqlConnection, NpgsqlTransaction, CancellationToken, Task<T>> work, CancellationToken ct, Func<T, bool>? rollBackUnless = null)
    {
        try
        {
            await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
            // Disposing a transaction that was not committed rolls it back, which covers each
            // exception thrown by the work.
            await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
            var result = await work(c, tx, ct).ConfigureAwait(false);
            if (rollBackUnless is not null && !rollBackUnless(result))
            {
                // The caller gets its result although nothing was stored, so the result itself has
                // to say that the write was refused. The condition stays as it was, since no
                // commit has shown that there is room.
                await tx.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
                return result;
            }

            // Once the work is done the commit goes through even if the caller has gone: a write
            // is either wholly there or not, never cut off half-way through its answer.
            await tx.CommitAsync(CancellationToken.None).ConfigureAwait(false);
            Volatile.Write(ref _condition, (int)StoreCondition.Ok);
            // Emptiness is tested first: claiming the flag and then finding nothing to flush would
            // leave it at 1 with nobody to clear it. The exchange returns the old value, so of
            // several commits at once just one starts the flush.
            if (!_held.IsEmpty && Interlocked.Exchange(ref _flushing, 1) == 0)
            {
                // Not awaited, so the caller's answer does not wait for other players' sessions.
                // The expected failures are caught inside the flush.
                _ = FlushHeldSessionsAsync();
            }

            return result;
        }
        catch (PostgresException ex) when (ex.SqlState is DiskFull or OutOfMemory)
        {
            Volatile.Write(ref _condition, (int)StoreCondition.Full);
            throw new StoreFullException("The database is full; nothing was written.", ex);
        }
        catch (PostgresException ex) when (ex.SqlState.StartsWith(IntegrityViolationClass, StringComparison.Ordinal))
        {
            throw; // the write's own fault: says nothing about the store
        }
        catch (PostgresException ex) when (IsBusy(ex))
        {
            // Neither does contention; nothing of the write is stored.
            throw new StoreBusyException("The database was busy with other transactions; nothing was written.", ex);
        }
        catch (NpgsqlException)
        {
            // PostgresException derives from NpgsqlException, so this clause takes connection
            // failures as well as server errors the filters above let pass, and has to stay last.
            // Cancellation is not an NpgsqlException and leaves the condition unchanged.
            Volatile.Write(ref _condition, (int)StoreCondition.Failing);
            throw;
        }
    }

    /// <summary>
    /// Shared by logins, which pass their transaction, and plain lookups, which pass null. An
    /// unknown device makes the subquery NULL, which matches no player.
    /// </summary>
    private static async Task<PlayerAccount?> FindPlayerByDeviceAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string deviceHash, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            PlayerSelect + " WHERE player_id = (SELECT player_id FROM devices WHERE device_hash = @hash);",
            Text("hash", deviceHash));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? ReadPlayer(r) : null;
    }

    /// <summary>
    /// The positions follow the column order of PlayerSelect; the reader must already stand on a
    /// row.
    /// </summary>
    private static PlayerAccount ReadPlayer(NpgsqlDataReader r) => new(
        r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2)), OptionalTime(r, 3), OptionalTime(r, 4), OptionalTime(r, 5),
        OptionalString(r, 6), OptionalString(r, 7));

    /// <summary>
    /// The caller disposes the command. A null transaction is for statements that run on their own.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params NpgsqlParameter[] parameters)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.Parameters.AddRange(parameters);
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows, which callers use to tell whether the row existed or a
    /// conflicting insert was skipped.
    /// </summary>
    private static async Task<int> ExecuteAsync(
        NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken ct, params NpgsqlParameter[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <param name="name">The parameter's name; null for a positional one ($1, $2, ...).</param>
    private static NpgsqlParameter Text(string? name, string? value) =>
        new() { ParameterName = name ?? "", NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)value ?? DBNull.Value };

    /// <summary>
    /// Has no name, so it fits positional statements alone. As bytes the value may contain U+0000,
    /// which a text column would reject.
    /// </summary>
    private static NpgsqlParameter Utf8(string value) => new() { NpgsqlDbType = NpgsqlDbType.Bytea, Value = Encoding.UTF8.GetBytes(value) };

    /// <summary>
    /// What the device says about itself, as a TEXT column can hold it: a U+0000 or a lone surrogate
    /// becomes U+FFFD. These fields are only shown back, never compared.
    /// </summary>
    private static string? Storable(string? text)
    {
        // Ordinary text is returned as it is. A valid surrogate pair, such as an emoji, also takes
        // the longer way below but comes out unchanged.
        if (text is null || (!text.Contains('\0', StringComparison.Ordinal) && !text.Any(char.IsSurrogate)))
        {
            return text;
        }

        // Encoding to UTF-8 already replaces a lone surrogate with U+FFFD, so just the U+0000 is
        // left to replace: "A", U+0000, "B" becomes "A", U+FFFD, "B".
        return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)).Replace('\0', '\uFFFD');
    }

    /// <summary>
    /// Npgsql describes an array as the Array flag combined with its element type; the value is
    /// matched in SQL with = ANY.
    /// </summary>
    private static NpgsqlParameter TextArray(string name, string[] values) => new(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values };

    /// <summary>
    /// The type is stated explicitly, so a null still reaches the server as a bigint NULL.
    /// </summary>
    private static NpgsqlParameter Big(string? name, long? value) =>
        new() { ParameterName = name ?? "", NpgsqlDbType = NpgsqlDbType.Bigint, Value = (object?)value ?? DBNull.Value };

    private static NpgsqlParameter Int(string name, int? value) => new(name, NpgsqlDbType.Integer) { Value = (object?)value ?? DBNull.Value };

    /// <summary>
    /// Drops the offset and anything below a millisecond: 12:00:00.1239 at +02:00 comes back from
    /// FromMs as 10:00:00.123 UTC. Comparisons in SQL therefore work on whole milliseconds.
    /// </summary>
    private static long Ms(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// GetInt64 throws on a NULL column, so the check has to come first; the same holds for
    /// GetString below.
    /// </summary>
    private static DateTimeOffset? OptionalTime(NpgsqlDataReader r, int i) => r.IsDBNull(i) ? null : FromMs(r.GetInt64(i));

    private static string? OptionalString(NpgsqlDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
