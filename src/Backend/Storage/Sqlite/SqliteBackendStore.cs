/*
 * Keeps players, sessions, key-value data, catalogs, inventories and player events in SQLite, and
 * keeps returning players able to log in while the disk is full. Open migrates the file before the
 * constructor opens the writer's connection. Most queries pass through Read, which gives them a
 * pooled connection, while changes pass through WriteAsync, which hands a delegate and its
 * transaction to the write queue. After a write the queue calls OnCommitOutcome, which updates
 * Condition and, once a commit succeeds again, starts storing the sessions held in memory. Methods
 * that look up or end sessions therefore deal with both the held ones and the table.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Backend.Storage.Sqlite;

/// <summary>
/// <see cref="IBackendStore"/> on one SQLite file. Every connection runs with synchronous=FULL on a
/// WAL journal, so a committed write is on disk before the caller hears of it. Reads run on pooled
/// connections side by side; writes all go through one <see cref="SqliteWriteQueue"/>. All SQL is
/// parameterised; nothing from a request is ever spliced into a statement.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore
{
    /// <summary>
    /// SQLite's primary result codes, compared with SqliteException.SqliteErrorCode. They fall into
    /// three groups: full (13) becomes StoreFullException, busy and locked (5 and 6) become
    /// StoreBusyException, and the other four pass to the caller unchanged but set Condition to
    /// Failing.
    /// </summary>
    private const int SqliteFull = 13;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteReadOnly = 8;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    /// <summary>
    /// Pools are keyed by this string, so DisposeAsync has to use the same one to clear the pool
    /// the reads filled.
    /// </summary>
    private readonly string _connectionString;
    private readonly SqliteWriteQueue _writer;
    private readonly HeldSessions _held = new();
    /// <summary>
    /// Statements tied to the writer's connection. Use them only inside a delegate given to
    /// WriteAsync, where one piece of work runs at a time.
    /// </summary>
    private readonly SqliteStatements _writerStatements = new();
    /// <summary>
    /// A StoreCondition stored as an int, because Volatile has no overload for enums. The writer's
    /// thread sets it and callers on other threads read it through Condition.
    /// </summary>
    private int _condition;
    /// <summary>
    /// Is 1 from the moment a flush of held sessions is started until it ends, so that two flushes
    /// do not overlap.
    /// </summary>
    private int _flushQueued;

    /// <summary>
    /// Reached through Open alone, because the writer's connection must not be opened on a file
    /// that has not been migrated.
    /// </summary>
    private SqliteBackendStore(string connectionString)
    {
        _connectionString = connectionString;
        // Field initialisers have run by now, so the callback finds _held ready however early the
        // writer calls it.
        _writer = new SqliteWriteQueue(OpenWriterConnection(), OnCommitOutcome);
    }

    /// <summary>
    /// Tells how the latest conclusive write went; reads do not change it, and neither does a write
    /// that failed through its own data.
    /// </summary>
    public StoreCondition Condition => (StoreCondition)Volatile.Read(ref _condition);

    /// <summary>Sessions kept in memory because the store was full.</summary>
    internal int HeldSessionCount => _held.Count;

    /// <summary>Opens the store, creating the file when <paramref name="createIfMissing"/>, and migrates it.</summary>
    public static SqliteBackendStore Open(string databasePath, bool createIfMissing = true) => Open(databasePath, createIfMissing, null);

    /// <param name="maxPageCount">Caps the file's size, in pages, for the writer: how tests make a full disk.</param>
    internal static SqliteBackendStore Open(string databasePath, bool createIfMissing, long? maxPageCount)
    {
        // Made absolute once, so that connections opened later reach the same file even if the
        // working directory changes.
        var fullPath = Path.GetFullPath(databasePath);
        if (createIfMissing)
        {
            var folder = Path.GetDirectoryName(fullPath);
            // The folder is null for a root path; creating a folder that already exists does
            // nothing.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Has to come before the first connection, since SQLite would otherwise create the
            // file with its own default mode.
            CreateOwnerOnly(fullPath);
        }
        else if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException($"No database at {fullPath}.", fullPath);
        }

        // ReadWrite mode does not create a file, so one that vanishes after the check above gives
        // an error instead of an empty database. The timeout of 5 seconds is how long a command
        // keeps retrying on a lock before the busy error comes out.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = createIfMissing ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 5,
        };
        var connectionString = builder.ToString();
        using (var connection = new SqliteConnection(connectionString))
        {
            // Migrated before any connection sets its pragmas: a database this version does not know
            // must be refused before anything in it changes.
            connection.Open();
            SqliteSchema.Migrate(connection);
        }

        var store = new SqliteBackendStore(connectionString);
        // Open is synchronous, so it waits here; the cap is in force before the caller gets the
        // store.
        if (maxPageCount is { } pages)
        {
            store.SetMaxPageCountAsync(pages).GetAwaiter().GetResult();
        }

        return store;
    }

    /// <summary>Changes the writer's size cap; a cap below the file's size leaves it at the file's size.</summary>
    internal Task SetMaxPageCountAsync(long pages) =>
        _writer.RunAsync((c, tx) =>
        {
            using var cmd = Command(c, tx, $"PRAGMA max_page_count = {pages:D};");
            return cmd.ExecuteScalar();
        }, null, CancellationToken.None);

    /// <summary>The number of pages the file has now.</summary>
    internal long PageCount()
    {
        // Goes round Read, so a lock surfaces here as a plain SqliteException.
        using var c = OpenConnection();
        using var cmd = Command(c, null, "PRAGMA page_count;");
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A new database file is made readable by its owner only before SQLite opens it; SQLite gives
    /// its WAL and shared-memory files the same mode. The file holds every player's device hash and
    /// session hashes, and the export of their events.
    /// </summary>
    internal static void CreateOwnerOnly(string path)
    {
        // Unix file modes cannot be set on Windows, and an existing file keeps both its mode and
        // its contents.
        if (OperatingSystem.IsWindows() || File.Exists(path))
        {
            return;
        }

        try
        {
            // CreateNew fails if the file has appeared since the check, so a database made by
            // another process is not truncated. The empty file left behind is one SQLite accepts
            // as a new database.
            using var file = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Created by someone else meanwhile; theirs stands.
        }
    }

    public ValueTask DisposeAsync()
    {
        // The writer goes before the prepared statements, because its work is what uses them.
        _writer.Dispose();
        _writerStatements.Dispose();

        // Pooled connections keep the file open; a restart on the same file must find it released.
        using var connection = new SqliteConnection(_connectionString);
        // The connection is not opened; it serves to name the pool through its connection string.
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    // ---- accounts and sessions ----

    public Task<PlayerAccount?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default) =>
        Read(c => FindPlayerByDevice(c, null, deviceHash));

    /// <summary>
    /// Any status but LoggedIn makes the writer undo the transaction. When the store is full,
    /// HoldLogin runs inside the exception filter: if it returns null, or itself throws, the filter
    /// counts as false and the StoreFullException travels on to the caller.
    /// </summary>
    public async Task<LoginOutcome> LogInWithDeviceAsync(DeviceLogin login, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync((c, tx) => LogIn(c, tx, login), outcome => outcome.Status == LoginStatus.LoggedIn, ct)
                .ConfigureAwait(false);
        }
        catch (StoreFullException) when (HoldLogin(login) is { } held)
        {
            return held;
        }
    }

    /// <summary>
    /// A returning player's login while the store is full: their account is there to read, so they
    /// get a session held in memory (see <see cref="HeldSessions"/>) and can see their progress.
    /// </summary>
    private LoginOutcome? HoldLogin(DeviceLogin login)
    {
        // Reads on a pooled connection, as the writer has just failed for lack of room and reading
        // needs none.
        using var c = OpenConnection();
        var player = FindPlayerByDevice(c, null, login.DeviceHash);
        // With no ban BannedUntil is null and the comparison is false. A ban that ends exactly
        // when the session is created no longer counts.
        if (player is null || player.DeletedAt is not null || player.BannedUntil > login.Session.CreatedAt)
        {
            return null; // a new account cannot be made without room; refusals need no room and were not the cause
        }

        // A session that TryHold declines also ends in null, so the caller sees the full store
        // after all. The last argument is false because this path does not create accounts.
        return _held.TryHold(player.PlayerId, login.Session, login.MaxLiveSessions) ? new LoginOutcome(LoginStatus.LoggedIn, player, false) : null;
    }

    /// <summary>
    /// Runs inside the writer's transaction: find or create the account, check for refusals, then
    /// store the session. Lookup and insert share the transaction, so two first logins from one
    /// device cannot both create a player.
    /// </summary>
    private static LoginOutcome LogIn(SqliteConnection c, SqliteTransaction tx, DeviceLogin login)
    {
        var session = login.Session;
        var player = FindPlayerByDevice(c, tx, login.DeviceHash);
        var created = false;
        if (player is null)
        {
            // Without permission to create, an unknown device ends here before anything is
            // written.
            if (!login.CreateAccount)
            {
                return new LoginOutcome(LoginStatus.AccountNotFound, null, false);
            }

            // The player row goes in before the device row that points to it.
            Execute(c, tx, "INSERT INTO players (player_id, entity_id, created_at) VALUES ($id, $entity, $now);",
                ("$id", login.NewPlayerId), ("$entity", login.NewEntityId), ("$now", Ms(session.CreatedAt)));
            Execute(c, tx, "INSERT INTO devices (device_hash, player_id) VALUES ($hash, $id);",
                ("$hash", login.DeviceHash), ("$id", login.NewPlayerId));
            // The time makes the trip through milliseconds so the returned account equals a later
            // read: .1234567 seconds becomes .123 in both.
            player = new PlayerAccount(login.NewPlayerId, login.NewEntityId, FromMs(Ms(session.CreatedAt)), null, null, null, null, null);
            created = true;
        }

        // Refusals are not kept: the writer undoes this login, and nothing of it stays.
        if (player.DeletedAt is not null)
        {
            return new LoginOutcome(LoginStatus.AccountDeleted, player, false);
        }

        // The same test as in HoldLogin; keep the two alike, or a full disk would change who may
        // log in.
        if (player.BannedUntil > session.CreatedAt)
        {
            return new LoginOutcome(LoginStatus.AccountBanned, player, false);
        }

        // The player was read before this call updates last_login_at, so the returned account
        // still carries the previous login time, or null for a new one.
        WriteSession(c, tx, player.PlayerId, session, login.MaxLiveSessions);
        return new LoginOutcome(LoginStatus.LoggedIn, player, created);
    }

    /// <param name="again">A held session being stored at last: one already stored is left alone.</param>
    private static void WriteSession(SqliteConnection c, SqliteTransaction tx, string playerId, NewSession session, int maxLiveSessions, bool again = false)
    {
        // Expiry is measured against the new session's creation time, not the clock, so a held
        // session stored late clears what had expired when it was made.
        Execute(c, tx, "DELETE FROM sessions WHERE player_id = $id AND expires_at <= $now;", ("$id", playerId), ("$now", Ms(session.CreatedAt)));
        // A repeated ticket hash is an error in a normal login, but on a flush it means the
        // session is already stored and the insert is skipped.
        Execute(c, tx,
            (again ? "INSERT OR IGNORE" : "INSERT") + " INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES ($hash, $id, $created, $expires);",
            ("$hash", session.TicketHash), ("$id", playerId), ("$created", Ms(session.CreatedAt)), ("$expires", Ms(session.ExpiresAt)));
        // Runs after the insert so the new session counts towards the limit. With a limit of 3 and
        // sessions created at 10, 20, 30 and 40, the one from 10 goes; equal times are settled by
        // the higher rowid. A held session stored late may itself be the oldest and be dropped.
        Execute(c, tx,
            """
            DELETE FROM sessions WHERE player_id = $id AND rowid NOT IN
                (SELECT rowid FROM sessions WHERE player_id = $id ORDER BY created_at DESC, rowid DESC LIMIT $keep);
            """,
            ("$id", playerId), ("$keep", maxLiveSessions));
        // MAX keeps a late flush from moving the time back: stored 500 and session 300 leave 500.
        // The inner COALESCE is needed because SQLite's MAX of two values is NULL if either is. A
        // login without device details keeps the earlier ones.
        Execute(c, tx,
            "UPDATE players SET last_login_at = MAX(COALESCE(last_login_at, 0), $now), device_model = COALESCE($model, device_model), operating_system = COALESCE($os, operating_system) WHERE player_id = $id;",
            ("$now", Ms(session.CreatedAt)), ("$model", session.DeviceModel), ("$os", session.OperatingSystem), ("$id", playerId));
    }

    public Task<PlayerAccount?> GetPlayerAsync(string playerId, CancellationToken ct = default) =>
        Read<PlayerAccount?>(c =>
        {
            // Banned and deleted players are returned as well, with their dates filled in; null
            // means the id is unknown.
            using var cmd = Command(c, null, PlayerSelect + " WHERE player_id = $id;", ("$id", playerId));
            using var r = cmd.ExecuteReader();
            return r.Read() ? ReadPlayer(r) : null;
        });

    public Task<IReadOnlyList<PlayerAccount>> ListPlayersAsync(CancellationToken ct = default) =>
        Read<IReadOnlyList<PlayerAccount>>(c =>
        {
            // The id settles equal creation times, so the order is the same from call to call.
            // Deleted players are included.
            using var cmd = Command(c, null, PlayerSelect + " ORDER BY created_at, player_id;");
            using var r = cmd.ExecuteReader();
            var players = new List<PlayerAccount>();
            while (r.Read())
            {
                players.Add(ReadPlayer(r));
            }

            return players;
        });

    public Task<SessionInfo?> FindSessionAsync(string ticketHash, CancellationToken ct = default) =>
        Read<SessionInfo?>(c =>
        {
            // Held sessions are looked up first, as the table may not have them. Ban and deletion
            // still come from the players table on each lookup, so they take effect on a held
            // session at once.
            if (_held.Find(ticketHash) is { } held)
            {
                using var player = Command(c, null, "SELECT banned_until, deleted_at FROM players WHERE player_id = $id;", ("$id", held.PlayerId));
                using var p = player.ExecuteReader();
                return p.Read() ? new SessionInfo(held.PlayerId, held.Session.ExpiresAt, OptionalTime(p, 0), OptionalTime(p, 1)) : null;
            }

            // Expiry is not tested here: a session past its end is found until it is pruned, and
            // the caller gets ExpiresAt to judge by.
            using var cmd = Command(c, null,
                """
                SELECT s.player_id, s.expires_at, p.banned_until, p.deleted_at
                FROM sessions s JOIN players p ON p.player_id = s.player_id
                WHERE s.ticket_hash = $hash;
                """,
                ("$hash", ticketHash));
            using var r = cmd.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }

            return new SessionInfo(r.GetString(0), FromMs(r.GetInt64(1)), OptionalTime(r, 2), OptionalTime(r, 3));
        });

    public async Task<bool> RevokeSessionAsync(string ticketHash, CancellationToken ct = default)
    {
        // Memory goes before the table: in the other order, a flush between the two steps could
        // write the session back after its delete.
        var held = await _held.RevokeAsync(ticketHash).ConfigureAwait(false);

        // A held session may have been written meanwhile: its delete must run even if the caller has gone.
        var stored = await WriteAsync((c, tx) => Execute(c, tx, "DELETE FROM sessions WHERE ticket_hash = $hash;", ("$hash", ticketHash)) > 0,
                held ? CancellationToken.None : ct)
            .ConfigureAwait(false);
        // True if the session was found in either place; false tells the caller the ticket was
        // unknown to both.
        return stored || held;
    }

    public Task<int> PruneExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        _held.DropExpired(now);
        // The count returned covers stored sessions alone, not the held ones dropped above or the
        // request ids deleted here. Once a request id is forgotten, a repeat of that request
        // consumes again. A session that expires exactly at now is removed.
        return WriteAsync((c, tx) =>
        {
            Execute(c, tx, "DELETE FROM consume_requests WHERE created_at < $before;", ("$before", Ms(now - IBackendStore.ConsumeRequestMemory)));
            return Execute(c, tx, "DELETE FROM sessions WHERE expires_at <= $now;", ("$now", Ms(now)));
        }, ct);
    }

    /// <summary>
    /// A null until lifts the ban. False means no such player. Sessions stay in place, and
    /// FindSessionAsync reports the new date with them.
    /// </summary>
    public Task<bool> SetBannedUntilAsync(string playerId, DateTimeOffset? until, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Execute(c, tx, "UPDATE players SET banned_until = $until WHERE player_id = $id;",
            ("$until", until is null ? null : Ms(until.Value)), ("$id", playerId)) > 0, ct);

    /// <summary>
    /// The player row is marked, not removed, and the device row is left too, so a later login from
    /// that device finds the account and gets AccountDeleted.
    /// </summary>
    public async Task<bool> MarkPlayerDeletedAsync(string playerId, DateTimeOffset now, CancellationToken ct = default)
    {
        // Held sessions go first, so a flush that already took one cannot write it back after the delete.
        var held = await _held.ReleasePlayerAsync(playerId).ConfigureAwait(false);
        // Once held sessions have been released, the caller's cancellation is ignored; stopping
        // there would leave the player unmarked with some sessions already gone. Mark and session
        // delete share one transaction.
        var changed = await WriteAsync((c, tx) =>
        {
            var changed = Execute(c, tx, "UPDATE players SET deleted_at = $now WHERE player_id = $id;",
                ("$now", Ms(now)), ("$id", playerId));
            Execute(c, tx, "DELETE FROM sessions WHERE player_id = $id;", ("$id", playerId));
            return changed > 0;
        }, held ? CancellationToken.None : ct).ConfigureAwait(false);
        return changed;
    }

    // ---- user data ----

    public Task<IReadOnlyDictionary<string, StoredValue>> GetUserDataAsync(
        string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default) =>
        Read<IReadOnlyDictionary<string, StoredValue>>(c =>
        {
            // Null keys ask for everything, while an empty collection gives an empty result. Keys
            // the player does not have are simply absent from the dictionary.
            var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            if (keys is null)
            {
                using var all = Command(c, null, "SELECT key, value, updated_at FROM user_data WHERE player_id = $id ORDER BY key;",
                    ("$id", playerId));
                ReadValues(all, result);
            }
            else
            {
                foreach (var key in keys.Distinct(StringComparer.Ordinal))
                {
                    using var one = Command(c, null,
                        "SELECT key, value, updated_at FROM user_data WHERE player_id = $id AND key = $key;",
                        ("$id", playerId), ("$key", key));
                    ReadValues(one, result);
                }
            }

            return result;
        });

    /// <summary>
    /// A status other than Updated makes the writer roll back, so an update is stored whole or not
    /// at all.
    /// </summary>
    public Task<UserDataUpdateStatus> UpdateUserDataAsync(
        string playerId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, UserDataQuota quota, CancellationToken ct = default) =>
        WriteAsync((c, tx) => WriteUserData(c, tx, playerId, changes, now, quota), status => status == UserDataUpdateStatus.Updated, ct);

    private UserDataUpdateStatus WriteUserData(
        SqliteConnection c, SqliteTransaction tx, string playerId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, UserDataQuota quota)
    {
        // Measured before the changes and in the same transaction, so the growth compared below
        // comes from this update alone.
        var before = UserDataUsage(c, tx, playerId);
        foreach (var (key, value) in changes)
        {
            // A null value removes the key; removing one that does not exist changes nothing and
            // is no error.
            if (value is null)
            {
                _writerStatements.Execute(c, tx, "DELETE FROM user_data WHERE player_id = $id AND key = $key;", ("$id", playerId), ("$key", key));
            }
            else
            {
                // Saving an existing key replaces its value and moves updated_at, even if the
                // value is the same.
                _writerStatements.Execute(c, tx,
                    """
                    INSERT INTO user_data (player_id, key, value, updated_at) VALUES ($id, $key, $value, $now)
                    ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
                    """,
                    ("$id", playerId), ("$key", key), ("$value", value), ("$now", Ms(now)));
            }
        }

        // Over the quota only counts when the update grows what is kept: a player above a lowered
        // quota can still save as long as it does not take more. An update over it is undone.
        var after = UserDataUsage(c, tx, playerId);
        // With a limit of 100 keys, going from 99 to 101 is refused, while going from 120 to 119,
        // or staying at 120, is accepted.
        if (after.Keys > quota.MaxKeys && after.Keys > before.Keys)
        {
            return UserDataUpdateStatus.TooManyKeys;
        }

        // Reached after the key check, so an update that breaks both limits is reported as
        // TooManyKeys. Landing exactly on MaxBytes is allowed.
        if (after.Bytes > quota.MaxBytes && after.Bytes > before.Bytes)
        {
            return UserDataUpdateStatus.TooManyBytes;
        }

        return UserDataUpdateStatus.Updated;
    }

    // ---- title data ----

    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default) =>
        Read<IReadOnlyDictionary<string, string>>(c =>
        {
            // As with user data, null keys mean the whole table, and unknown keys are left out of
            // the result.
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            if (keys is null)
            {
                using var all = Command(c, null, "SELECT key, value FROM title_data ORDER BY key;");
                ReadPairs(all, result);
            }
            else
            {
                foreach (var key in keys.Distinct(StringComparer.Ordinal))
                {
                    using var one = Command(c, null, "SELECT key, value FROM title_data WHERE key = $key;", ("$key", key));
                    ReadPairs(one, result);
                }
            }

            return result;
        });

    /// <summary>
    /// One statement inserts or replaces, so a reader sees the old value or the new one and no gap
    /// between them.
    /// </summary>
    public Task SetTitleDataAsync(string key, string value, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Execute(c, tx,
            """
            INSERT INTO title_data (key, value, updated_at) VALUES ($key, $value, $now)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
            """,
            ("$key", key), ("$value", value), ("$now", Ms(now))), ct);

    // ---- catalogs ----

    public Task<IReadOnlyList<CatalogItemRecord>?> GetCatalogAsync(string catalogVersion, CancellationToken ct = default) =>
        Read<IReadOnlyList<CatalogItemRecord>?>(c =>
        {
            // Tells an unknown version, which gives null, from a known catalog without items,
            // which gives an empty list.
            using (var exists = Command(c, null, "SELECT 1 FROM catalogs WHERE catalog_version = $v;", ("$v", catalogVersion)))
            {
                if (exists.ExecuteScalar() is null)
                {
                    return null;
                }
            }

            using var cmd = Command(c, null,
                """
                SELECT item_id, display_name, description, custom_data, bundled_item_ids, usage_count
                FROM catalog_items WHERE catalog_version = $v ORDER BY position;
                """,
                ("$v", catalogVersion));
            using var r = cmd.ExecuteReader();
            var items = new List<CatalogItemRecord>();
            while (r.Read())
            {
                // A NULL column stays null and a stored empty array becomes an empty list, so the
                // two survive a round trip as different values.
                var bundle = r.IsDBNull(4) ? null : JsonSerializer.Deserialize(r.GetString(4), StoreJsonContext.Default.ListString);
                items.Add(new CatalogItemRecord(r.GetString(0), OptionalString(r, 1), OptionalString(r, 2), OptionalString(r, 3),
                    bundle, r.IsDBNull(5) ? null : r.GetInt32(5)));
            }

            return items;
        });

    /// <summary>
    /// The whole catalog is replaced in one transaction, so readers see the old list or the new
    /// one. The 0 is there because WriteAsync needs a result.
    /// </summary>
    public Task SetCatalogAsync(string catalogVersion, IReadOnlyList<CatalogItemRecord> items, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            WriteCatalog(c, tx, catalogVersion, items, now);
            return 0;
        }, ct);

    private static void WriteCatalog(
        SqliteConnection c, SqliteTransaction tx, string catalogVersion, IReadOnlyList<CatalogItemRecord> items, DateTimeOffset now)
    {
        // Clearing the old rows first makes items missing from the new list disappear. The catalog
        // row is then written before the items that refer to it.
        Execute(c, tx, "DELETE FROM catalog_items WHERE catalog_version = $v;", ("$v", catalogVersion));
        Execute(c, tx,
            """
            INSERT INTO catalogs (catalog_version, updated_at) VALUES ($v, $now)
            ON CONFLICT (catalog_version) DO UPDATE SET updated_at = excluded.updated_at;
            """,
            ("$v", catalogVersion), ("$now", Ms(now)));
        // The index is stored as position, which is how GetCatalogAsync gives the items back in
        // the caller's order.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Copied to a list because the generated JSON metadata used here is for a list of
            // strings.
            var bundle = item.BundledItemIds is null
                ? null
                : JsonSerializer.Serialize(item.BundledItemIds.ToList(), StoreJsonContext.Default.ListString);
            Execute(c, tx,
                """
                INSERT INTO catalog_items (catalog_version, item_id, position, display_name, description, custom_data, bundled_item_ids, usage_count)
                VALUES ($v, $item, $pos, $name, $description, $custom, $bundle, $uses);
                """,
                ("$v", catalogVersion), ("$item", item.ItemId), ("$pos", i), ("$name", item.DisplayName),
                ("$description", item.Description), ("$custom", item.CustomData), ("$bundle", bundle), ("$uses", item.UsageCount));
        }
    }

    // ---- inventory ----

    public Task<IReadOnlyList<ItemInstanceRecord>> GetInventoryAsync(string playerId, CancellationToken ct = default) =>
        Read<IReadOnlyList<ItemInstanceRecord>>(c =>
        {
            // Used-up instances stay in the table with 0 uses and are filtered out here; NULL
            // means no count is kept, so those stay listed.
            using var cmd = Command(c, null,
                """
                SELECT item_instance_id, item_id, catalog_version, display_name, remaining_uses, granted_at
                FROM item_instances
                WHERE player_id = $id AND (remaining_uses IS NULL OR remaining_uses > 0)
                ORDER BY granted_at, item_instance_id;
                """,
                ("$id", playerId));
            using var r = cmd.ExecuteReader();
            var items = new List<ItemInstanceRecord>();
            while (r.Read())
            {
                items.Add(new ItemInstanceRecord(r.GetString(0), r.GetString(1), r.GetString(2), OptionalString(r, 3),
                    r.IsDBNull(4) ? null : r.GetInt32(4), FromMs(r.GetInt64(5))));
            }

            return items;
        });

    public Task<ItemInstanceRecord> GrantItemAsync(
        string playerId, string newInstanceId, string catalogVersion, CatalogItemRecord item, int? uses, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            // The display name is copied into the instance, so replacing the catalog later does
            // not rename items already granted. The uses come from the caller's argument, not from
            // item.UsageCount.
            Execute(c, tx,
                """
                INSERT INTO item_instances (item_instance_id, player_id, item_id, catalog_version, display_name, remaining_uses, granted_at)
                VALUES ($instance, $player, $item, $v, $name, $uses, $now);
                """,
                ("$instance", newInstanceId), ("$player", playerId), ("$item", item.ItemId), ("$v", catalogVersion),
                ("$name", item.DisplayName), ("$uses", uses), ("$now", Ms(now)));
            // Built from the arguments instead of being read back; the time is cut to milliseconds
            // so it matches what GetInventoryAsync returns.
            return new ItemInstanceRecord(newInstanceId, item.ItemId, catalogVersion, item.DisplayName, uses, FromMs(Ms(now)));
        }, ct);

    /// <summary>
    /// Without a request id there is nothing to recognise a repeat by: calling twice consumes
    /// twice.
    /// </summary>
    public Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, CancellationToken ct = default) =>
        WriteAsync((c, tx) => Consume(c, tx, playerId, itemInstanceId, count), ct);

    /// <summary>
    /// Makes a retried consume harmless. Lookup, consume and record share one transaction on the
    /// single writer, so two calls with the same request id cannot both take uses.
    /// </summary>
    public Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, string requestId, DateTimeOffset now, CancellationToken ct = default) =>
        WriteAsync((c, tx) =>
        {
            using (var find = Command(c, tx,
                       "SELECT item_instance_id, consume_count, remaining_uses FROM consume_requests WHERE player_id = $player AND request_id = $request;",
                       ("$player", playerId), ("$request", requestId)))
            using (var r = find.ExecuteReader())
            {
                if (r.Read())
                {
                    // A repeat gets the answer stored the first time: taking 2 of 5 returned 3,
                    // and the retry returns 3 again even if other calls have since used more. The
                    // same id with another item or count is reported as reused, and nothing is
                    // consumed.
                    return r.GetString(0) == itemInstanceId && r.GetInt32(1) == count
                        ? new ConsumeOutcome(ConsumeStatus.Consumed, r.GetInt32(2))
                        : new ConsumeOutcome(ConsumeStatus.RequestReused, 0);
                }
            }

            var outcome = Consume(c, tx, playerId, itemInstanceId, count);
            // Refusals are not recorded, so the same request id can be tried again and is judged
            // afresh.
            if (outcome.Status == ConsumeStatus.Consumed)
            {
                Execute(c, tx,
                    """
                    INSERT INTO consume_requests (player_id, request_id, item_instance_id, consume_count, remaining_uses, created_at)
                    VALUES ($player, $request, $instance, $count, $left, $now);
                    """,
                    ("$player", playerId), ("$request", requestId), ("$instance", itemInstanceId), ("$count", count),
                    ("$left", outcome.RemainingUses), ("$now", Ms(now)));
            }

            return outcome;
        }, ct);

    private static ConsumeOutcome Consume(SqliteConnection c, SqliteTransaction tx, string playerId, string itemInstanceId, int count)
    {
        int? remaining;
        // The player is part of the condition, so an instance belonging to someone else looks the
        // same as one that does not exist.
        using (var find = Command(c, tx,
                   "SELECT remaining_uses FROM item_instances WHERE item_instance_id = $instance AND player_id = $player;",
                   ("$instance", itemInstanceId), ("$player", playerId)))
        using (var r = find.ExecuteReader())
        {
            if (!r.Read())
            {
                return new ConsumeOutcome(ConsumeStatus.NotFound, 0);
            }

            remaining = r.IsDBNull(0) ? null : r.GetInt32(0);
        }

        // Refusal is the one gate before the subtraction and decides for a null count as well as
        // for the amount asked. The code below relies on it: a null that got past would throw at
        // remaining!.Value.
        if (ConsumeOutcome.Refusal(remaining, count) is { } refused)
        {
            return refused;
        }

        // From 5 uses, taking 2 stores 3. At 0 the row remains, but GetInventoryAsync stops
        // listing it.
        var left = remaining!.Value - count;
        Execute(c, tx, "UPDATE item_instances SET remaining_uses = $left WHERE item_instance_id = $instance;",
            ("$left", left), ("$instance", itemInstanceId));
        return new ConsumeOutcome(ConsumeStatus.Consumed, left);
    }

    // ---- player events ----

    public Task<long?> AddPlayerEventAsync(
        string playerId, string eventName, string bodyJson, DateTimeOffset now, int maxPerDay, CancellationToken ct = default) =>
        WriteAsync((c, tx) => AddPlayerEvent(c, tx, playerId, eventName, bodyJson, now, maxPerDay), ct);

    /// <summary>
    /// Limits events over a rolling 24 hours using two counters per player instead of counting
    /// event rows. Returns null when the limit is reached, before anything is written, and
    /// otherwise the new event's id.
    /// </summary>
    private static long? AddPlayerEvent(
        SqliteConnection c, SqliteTransaction tx, string playerId, string eventName, string bodyJson, DateTimeOffset now, int maxPerDay)
    {
        var ms = Ms(now);
        // Whole days since the Unix epoch, so a day changes at midnight UTC.
        var day = ms / MsPerDay;
        long today = 0, yesterday = 0;
        // Today's and yesterday's counters are enough for a window of 24 hours; a missing row
        // leaves its count at 0.
        using (var counts = Command(c, tx, "SELECT day, count FROM event_counts WHERE player_id = $id AND day >= $yesterday;",
                   ("$id", playerId), ("$yesterday", day - 1)))
        using (var r = counts.ExecuteReader())
        {
            while (r.Read())
            {
                // The day is compared explicitly because the query has no upper bound: a row for a
                // later day, possible after the clock was set back, matches neither branch.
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

        // The share of yesterday that the last 24 hours still cover, assuming its events were
        // spread evenly. At 06:00 UTC it is 0.75, so 100 events yesterday and 30 today count as
        // 105 and a limit of 100 refuses; at 12:00 they count as 80 and pass. A limit of 0 refuses
        // everything.
        var stillWithin24Hours = 1.0 - (double)(ms % MsPerDay) / MsPerDay;
        if (today + yesterday * stillWithin24Hours >= maxPerDay)
        {
            return null;
        }

        // Older counters can no longer affect the estimate, so they are removed as the player's
        // next event arrives.
        Execute(c, tx, "DELETE FROM event_counts WHERE player_id = $id AND day < $yesterday;", ("$id", playerId), ("$yesterday", day - 1));
        Execute(c, tx,
            """
            INSERT INTO event_counts (player_id, day, count) VALUES ($id, $day, 1)
            ON CONFLICT (player_id, day) DO UPDATE SET count = count + 1;
            """,
            ("$id", playerId), ("$day", day));
        // RETURNING hands back the generated id from the insert itself, without a second query.
        using var cmd = Command(c, tx,
            "INSERT INTO player_events (player_id, event_name, body, created_at) VALUES ($id, $name, $body, $now) RETURNING event_id;",
            ("$id", playerId), ("$name", eventName), ("$body", bodyJson), ("$now", ms));
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Streams rows instead of building a list, so its connection stays open until the caller
    /// finishes or disposes the enumeration, and nothing runs before the first item is asked for.
    /// It goes round Read, so a lock appears as a SqliteException.
    /// </summary>
    public async IAsyncEnumerable<PlayerEventRecord> ReadPlayerEventsAsync(
        string? playerId, DateTimeOffset? since, [EnumeratorCancellation] CancellationToken ct = default)
    {
        using var c = OpenConnection();
        // A null parameter switches its condition off, so one statement serves all four
        // combinations of filters. The since bound is inclusive.
        using var cmd = Command(c, null,
            """
            SELECT event_id, player_id, event_name, body, created_at FROM player_events
            WHERE ($id IS NULL OR player_id = $id) AND ($since IS NULL OR created_at >= $since)
            ORDER BY event_id;
            """,
            ("$id", playerId), ("$since", since is null ? null : Ms(since.Value)));
        using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            yield return new PlayerEventRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), FromMs(r.GetInt64(4)));
        }
    }

    // ---- helpers ----

    private const long MsPerDay = 24 * 60 * 60 * 1000;

    /// <summary>
    /// Counts a player's keys and the bytes of keys and values. The cast to BLOB makes length count
    /// bytes instead of characters, so in UTF-8 an é counts as 2. SUM over no rows is NULL, which
    /// COALESCE turns into 0.
    /// </summary>
    private (long Keys, long Bytes) UserDataUsage(SqliteConnection c, SqliteTransaction tx, string playerId)
    {
        // Not disposed here: the command comes from _writerStatements, which is disposed with the
        // store. The reader must be closed, or the statement would stay in use.
        var cmd = _writerStatements.Prepare(c, tx,
            "SELECT COUNT(*), COALESCE(SUM(length(CAST(key AS BLOB)) + length(CAST(value AS BLOB))), 0) FROM user_data WHERE player_id = $id;",
            ("$id", playerId));
        using var r = cmd.ExecuteReader();
        // An aggregate without GROUP BY returns exactly one row, even for a player without data,
        // so the result needs no check.
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }

    /// <summary>
    /// ReadPlayer reads these columns by number, so the order must change in both places together.
    /// There is no semicolon because callers append a WHERE or ORDER BY.
    /// </summary>
    private const string PlayerSelect =
        "SELECT player_id, entity_id, created_at, last_login_at, banned_until, deleted_at, device_model, operating_system FROM players";

    /// <summary>A read on a pooled connection; a lock held too long elsewhere becomes the store-neutral <see cref="StoreBusyException"/>.</summary>
    private Task<T> Read<T>(Func<SqliteConnection, T> read)
    {
        // Runs on the caller's thread and returns a finished task; errors are thrown from the call
        // itself, not through the task. The connection goes back to the pool on return, so a
        // delegate must hand back complete data and not an open reader.
        try
        {
            using var c = OpenConnection();
            return Task.FromResult(read(c));
        }
        catch (SqliteException ex) when (IsBusy(ex))
        {
            throw new StoreBusyException("The database is locked by another program.", ex);
        }
    }

    /// <summary>
    /// Busy means another connection holds the lock; locked is a conflict within a connection or a
    /// shared cache. Callers get the same StoreBusyException for both.
    /// </summary>
    private static bool IsBusy(SqliteException ex) => ex.SqliteErrorCode is SqliteBusy or SqliteLocked;

    /// <summary>
    /// Runs a write on the writer and turns a full disk into the store-neutral <see cref="StoreFullException"/>,
    /// a lock held too long elsewhere into <see cref="StoreBusyException"/>.
    /// </summary>
    private Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct) => WriteAsync(work, null, ct);

    /// <param name="keep">Says whether a result is kept; a result it refuses has its writes undone.</param>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, Func<T, bool>? keep, CancellationToken ct)
    {
        // Other SQLite errors, such as a broken constraint, pass through unchanged. The original
        // exception is kept as the inner one.
        try
        {
            return await _writer.RunAsync(work, keep, ct).ConfigureAwait(false);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteFull)
        {
            throw new StoreFullException("The database is full; nothing was written.", ex);
        }
        catch (SqliteException ex) when (IsBusy(ex))
        {
            throw new StoreBusyException("The database is locked by another program; nothing was written.", ex);
        }
    }

    /// <summary>Called by the writer after every commit or failed write, on its own thread.</summary>
    private void OnCommitOutcome(Exception? error)
    {
        // A busy or locked error also lands in the last case, so a passing lock does not change
        // Condition.
        var condition = error switch
        {
            null => StoreCondition.Ok,
            SqliteException { SqliteErrorCode: SqliteFull } => StoreCondition.Full,
            SqliteException { SqliteErrorCode: SqliteIoError or SqliteCorrupt or SqliteCantOpen or SqliteReadOnly } => StoreCondition.Failing,
            _ => (StoreCondition?)null, // the write's own fault (a broken constraint): says nothing about the store
        };
        if (condition is { } known)
        {
            Volatile.Write(ref _condition, (int)known);
        }

        // A good commit shows there is room again. The exchange comes last so the flag is taken
        // only when there is something to flush. The flush is not awaited: it queues a write of
        // its own, and waiting would block the thread that has to run it.
        if (condition == StoreCondition.Ok && !_held.IsEmpty && Interlocked.Exchange(ref _flushQueued, 1) == 0)
        {
            _ = FlushHeldSessionsAsync();
        }
    }

    private async Task FlushHeldSessionsAsync()
    {
        try
        {
            // The sessions handed over are written in one transaction, so they are stored together
            // or not at all. This commit calls OnCommitOutcome too, but the flag is still 1 then
            // and no second flush starts.
            await _held.FlushAsync(sessions => WriteAsync((c, tx) =>
            {
                foreach (var held in sessions)
                {
                    WriteSession(c, tx, held.PlayerId, held.Session, held.MaxLiveSessions, again: true);
                }

                return 0;
            }, CancellationToken.None)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Still no room (or closing): they stay held, and the next good commit tries again.
        }
        finally
        {
            // Reset after a failure too; otherwise no later commit could start another flush.
            Volatile.Write(ref _flushQueued, 0);
        }
    }

    /// <summary>A pooled connection for reading: reads need none of the writer's settings.</summary>
    private SqliteConnection OpenConnection()
    {
        // Disposing this connection returns it to the pool, so opening one for each read is cheap.
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private SqliteConnection OpenWriterConnection()
    {
        // SQLite keeps both settings per connection, so they are made on the one connection that
        // writes. It must happen outside a transaction, where foreign_keys would be ignored. FULL
        // syncs the WAL at each commit.
        var connection = OpenConnection();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;";
        cmd.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// LogIn passes its transaction so the lookup and its inserts belong together; plain reads pass
    /// null. For an unknown device the subquery is NULL, which matches no player, so the result is
    /// null.
    /// </summary>
    private static PlayerAccount? FindPlayerByDevice(SqliteConnection c, SqliteTransaction? tx, string deviceHash)
    {
        using var cmd = Command(c, tx,
            PlayerSelect + " WHERE player_id = (SELECT player_id FROM devices WHERE device_hash = $hash);",
            ("$hash", deviceHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    /// <summary>
    /// The numbers follow the column order of PlayerSelect; the last five columns may be NULL.
    /// </summary>
    private static PlayerAccount ReadPlayer(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2)), OptionalTime(r, 3), OptionalTime(r, 4), OptionalTime(r, 5),
        OptionalString(r, 6), OptionalString(r, 7));

    /// <summary>
    /// Expects key, value and updated_at in that order. It adds to the dictionary, so
    /// GetUserDataAsync can call it once per key.
    /// </summary>
    private static void ReadValues(SqliteCommand cmd, Dictionary<string, StoredValue> into)
    {
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            into[r.GetString(0)] = new StoredValue(r.GetString(1), FromMs(r.GetInt64(2)));
        }
    }

    private static void ReadPairs(SqliteCommand cmd, Dictionary<string, string> into)
    {
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            into[r.GetString(0)] = r.GetString(1);
        }
    }

    /// <summary>
    /// The transaction must be set because Microsoft.Data.Sqlite refuses a command without it while
    /// one is open on the connection. A null value becomes DBNull, since a parameter with a plain
    /// null counts as not set. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, which callers compare with 0 to learn whether the player
    /// or session existed.
    /// </summary>
    private static int Execute(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        using var cmd = Command(c, tx, sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Times are stored as UTC milliseconds, which lets SQL compare them as integers; finer
    /// fractions and the original offset are lost.
    /// </summary>
    private static long Ms(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// Reading a NULL column as a number throws, so the check has to come first.
    /// </summary>
    private static DateTimeOffset? OptionalTime(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : FromMs(r.GetInt64(i));

    private static string? OptionalString(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
