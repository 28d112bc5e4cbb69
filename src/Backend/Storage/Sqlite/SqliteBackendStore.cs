using System.Runtime.CompilerServices;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Backend.Storage.Sqlite;

/// <summary>
/// <see cref="IBackendStore"/> on one SQLite file. Every connection runs with synchronous=FULL on a
/// WAL journal, so a committed write is on disk before the caller hears of it. All SQL is
/// parameterised; nothing from a request is ever spliced into a statement.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore
{
    private readonly string _connectionString;

    private SqliteBackendStore(string connectionString) => _connectionString = connectionString;

    /// <summary>Opens the store, creating the file when <paramref name="createIfMissing"/>, and migrates it.</summary>
    public static SqliteBackendStore Open(string databasePath, bool createIfMissing = true)
    {
        var fullPath = Path.GetFullPath(databasePath);
        if (createIfMissing)
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        else if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException($"No database at {fullPath}.", fullPath);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = createIfMissing ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 5,
        };
        var store = new SqliteBackendStore(builder.ToString());
        using (var connection = store.OpenConnection())
        {
            SqliteSchema.Migrate(connection);
        }

        return store;
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; a restart on the same file must find it released.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    // ---- accounts and sessions ----

    public Task<PlayerAccount?> FindPlayerByDeviceAsync(string deviceHash, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        return Task.FromResult(FindPlayerByDevice(c, null, deviceHash));
    }

    public Task<LoginOutcome> LogInWithDeviceAsync(DeviceLogin login, CancellationToken ct = default)
    {
        var session = login.Session;
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        var player = FindPlayerByDevice(c, tx, login.DeviceHash);
        var created = false;
        if (player is null)
        {
            if (!login.CreateAccount)
            {
                return Task.FromResult(new LoginOutcome(LoginStatus.AccountNotFound, null, false));
            }

            Execute(c, tx, "INSERT INTO players (player_id, entity_id, created_at) VALUES ($id, $entity, $now);",
                ("$id", login.NewPlayerId), ("$entity", login.NewEntityId), ("$now", Ms(session.CreatedAt)));
            Execute(c, tx, "INSERT INTO devices (device_hash, player_id) VALUES ($hash, $id);",
                ("$hash", login.DeviceHash), ("$id", login.NewPlayerId));
            player = new PlayerAccount(login.NewPlayerId, login.NewEntityId, FromMs(Ms(session.CreatedAt)), null, null, null, null, null);
            created = true;
        }

        // Refusals return before the commit: the transaction rolls back, and nothing of this login stays.
        if (player.DeletedAt is not null)
        {
            return Task.FromResult(new LoginOutcome(LoginStatus.AccountDeleted, player, false));
        }

        if (player.BannedUntil > session.CreatedAt)
        {
            return Task.FromResult(new LoginOutcome(LoginStatus.AccountBanned, player, false));
        }

        var id = player.PlayerId;
        Execute(c, tx, "DELETE FROM sessions WHERE player_id = $id AND expires_at <= $now;", ("$id", id), ("$now", Ms(session.CreatedAt)));
        Execute(c, tx,
            "INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES ($hash, $id, $created, $expires);",
            ("$hash", session.TicketHash), ("$id", id), ("$created", Ms(session.CreatedAt)), ("$expires", Ms(session.ExpiresAt)));
        Execute(c, tx,
            """
            DELETE FROM sessions WHERE player_id = $id AND rowid NOT IN
                (SELECT rowid FROM sessions WHERE player_id = $id ORDER BY created_at DESC, rowid DESC LIMIT $keep);
            """,
            ("$id", id), ("$keep", login.MaxLiveSessions));
        Execute(c, tx,
            "UPDATE players SET last_login_at = $now, device_model = COALESCE($model, device_model), operating_system = COALESCE($os, operating_system) WHERE player_id = $id;",
            ("$now", Ms(session.CreatedAt)), ("$model", session.DeviceModel), ("$os", session.OperatingSystem), ("$id", id));
        tx.Commit();
        return Task.FromResult(new LoginOutcome(LoginStatus.LoggedIn, player, created));
    }

    public Task<PlayerAccount?> GetPlayerAsync(string playerId, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, null, PlayerSelect + " WHERE player_id = $id;", ("$id", playerId));
        using var r = cmd.ExecuteReader();
        return Task.FromResult(r.Read() ? ReadPlayer(r) : null);
    }

    public Task<IReadOnlyList<PlayerAccount>> ListPlayersAsync(CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, null, PlayerSelect + " ORDER BY created_at, player_id;");
        using var r = cmd.ExecuteReader();
        var players = new List<PlayerAccount>();
        while (r.Read())
        {
            players.Add(ReadPlayer(r));
        }

        return Task.FromResult<IReadOnlyList<PlayerAccount>>(players);
    }

    public Task<SessionInfo?> FindSessionAsync(string ticketHash, CancellationToken ct = default)
    {
        using var c = OpenConnection();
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
            return Task.FromResult<SessionInfo?>(null);
        }

        return Task.FromResult<SessionInfo?>(new SessionInfo(r.GetString(0), FromMs(r.GetInt64(1)), OptionalTime(r, 2), OptionalTime(r, 3)));
    }

    public Task<bool> RevokeSessionAsync(string ticketHash, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        return Task.FromResult(Execute(c, null, "DELETE FROM sessions WHERE ticket_hash = $hash;", ("$hash", ticketHash)) > 0);
    }

    public Task<int> PruneExpiredSessionsAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        return Task.FromResult(Execute(c, null, "DELETE FROM sessions WHERE expires_at <= $now;", ("$now", Ms(now))));
    }

    public Task<bool> SetBannedUntilAsync(string playerId, DateTimeOffset? until, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        var changed = Execute(c, null, "UPDATE players SET banned_until = $until WHERE player_id = $id;",
            ("$until", until is null ? null : Ms(until.Value)), ("$id", playerId));
        return Task.FromResult(changed > 0);
    }

    public Task<bool> MarkPlayerDeletedAsync(string playerId, DateTimeOffset now, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        var changed = Execute(c, tx, "UPDATE players SET deleted_at = $now WHERE player_id = $id;",
            ("$now", Ms(now)), ("$id", playerId));
        Execute(c, tx, "DELETE FROM sessions WHERE player_id = $id;", ("$id", playerId));
        tx.Commit();
        return Task.FromResult(changed > 0);
    }

    // ---- user data ----

    public Task<IReadOnlyDictionary<string, StoredValue>> GetUserDataAsync(
        string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default)
    {
        using var c = OpenConnection();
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

        return Task.FromResult<IReadOnlyDictionary<string, StoredValue>>(result);
    }

    public Task<UserDataUpdateStatus> UpdateUserDataAsync(
        string playerId, IReadOnlyDictionary<string, string?> changes, DateTimeOffset now, UserDataQuota quota, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        var before = UserDataUsage(c, tx, playerId);
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                Execute(c, tx, "DELETE FROM user_data WHERE player_id = $id AND key = $key;", ("$id", playerId), ("$key", key));
            }
            else
            {
                Execute(c, tx,
                    """
                    INSERT INTO user_data (player_id, key, value, updated_at) VALUES ($id, $key, $value, $now)
                    ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
                    """,
                    ("$id", playerId), ("$key", key), ("$value", value), ("$now", Ms(now)));
            }
        }

        // Over the quota only counts when the update grows what is kept: a player above a lowered
        // quota can still save as long as it does not take more.
        var after = UserDataUsage(c, tx, playerId);
        if (after.Keys > quota.MaxKeys && after.Keys > before.Keys)
        {
            return Task.FromResult(UserDataUpdateStatus.TooManyKeys);
        }

        if (after.Bytes > quota.MaxBytes && after.Bytes > before.Bytes)
        {
            return Task.FromResult(UserDataUpdateStatus.TooManyBytes);
        }

        tx.Commit();
        return Task.FromResult(UserDataUpdateStatus.Updated);
    }

    // ---- title data ----

    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default)
    {
        using var c = OpenConnection();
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

        return Task.FromResult<IReadOnlyDictionary<string, string>>(result);
    }

    public Task SetTitleDataAsync(string key, string value, DateTimeOffset now, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        Execute(c, null,
            """
            INSERT INTO title_data (key, value, updated_at) VALUES ($key, $value, $now)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;
            """,
            ("$key", key), ("$value", value), ("$now", Ms(now)));
        return Task.CompletedTask;
    }

    // ---- catalogs ----

    public Task<IReadOnlyList<CatalogItemRecord>?> GetCatalogAsync(string catalogVersion, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using (var exists = Command(c, null, "SELECT 1 FROM catalogs WHERE catalog_version = $v;", ("$v", catalogVersion)))
        {
            if (exists.ExecuteScalar() is null)
            {
                return Task.FromResult<IReadOnlyList<CatalogItemRecord>?>(null);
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
            var bundle = r.IsDBNull(4) ? null : JsonSerializer.Deserialize(r.GetString(4), StoreJsonContext.Default.ListString);
            items.Add(new CatalogItemRecord(r.GetString(0), OptionalString(r, 1), OptionalString(r, 2), OptionalString(r, 3),
                bundle, r.IsDBNull(5) ? null : r.GetInt32(5)));
        }

        return Task.FromResult<IReadOnlyList<CatalogItemRecord>?>(items);
    }

    public Task SetCatalogAsync(string catalogVersion, IReadOnlyList<CatalogItemRecord> items, DateTimeOffset now, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        Execute(c, tx, "DELETE FROM catalog_items WHERE catalog_version = $v;", ("$v", catalogVersion));
        Execute(c, tx,
            """
            INSERT INTO catalogs (catalog_version, updated_at) VALUES ($v, $now)
            ON CONFLICT (catalog_version) DO UPDATE SET updated_at = excluded.updated_at;
            """,
            ("$v", catalogVersion), ("$now", Ms(now)));
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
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

        tx.Commit();
        return Task.CompletedTask;
    }

    // ---- inventory ----

    public Task<IReadOnlyList<ItemInstanceRecord>> GetInventoryAsync(string playerId, CancellationToken ct = default)
    {
        using var c = OpenConnection();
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

        return Task.FromResult<IReadOnlyList<ItemInstanceRecord>>(items);
    }

    public Task<ItemInstanceRecord> GrantItemAsync(
        string playerId, string newInstanceId, string catalogVersion, CatalogItemRecord item, int? uses, DateTimeOffset now, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        Execute(c, null,
            """
            INSERT INTO item_instances (item_instance_id, player_id, item_id, catalog_version, display_name, remaining_uses, granted_at)
            VALUES ($instance, $player, $item, $v, $name, $uses, $now);
            """,
            ("$instance", newInstanceId), ("$player", playerId), ("$item", item.ItemId), ("$v", catalogVersion),
            ("$name", item.DisplayName), ("$uses", uses), ("$now", Ms(now)));
        return Task.FromResult(new ItemInstanceRecord(newInstanceId, item.ItemId, catalogVersion, item.DisplayName, uses, FromMs(Ms(now))));
    }

    public Task<ConsumeOutcome> ConsumeItemAsync(string playerId, string itemInstanceId, int count, CancellationToken ct = default)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        int? remaining;
        using (var find = Command(c, tx,
                   "SELECT remaining_uses FROM item_instances WHERE item_instance_id = $instance AND player_id = $player;",
                   ("$instance", itemInstanceId), ("$player", playerId)))
        using (var r = find.ExecuteReader())
        {
            if (!r.Read())
            {
                return Task.FromResult(new ConsumeOutcome(ConsumeStatus.NotFound, 0));
            }

            remaining = r.IsDBNull(0) ? null : r.GetInt32(0);
        }

        if (remaining is null)
        {
            return Task.FromResult(new ConsumeOutcome(ConsumeStatus.NotConsumable, 0));
        }

        if (remaining.Value < count)
        {
            return Task.FromResult(new ConsumeOutcome(ConsumeStatus.InsufficientUses, remaining.Value));
        }

        var left = remaining.Value - count;
        Execute(c, tx, "UPDATE item_instances SET remaining_uses = $left WHERE item_instance_id = $instance;",
            ("$left", left), ("$instance", itemInstanceId));
        tx.Commit();
        return Task.FromResult(new ConsumeOutcome(ConsumeStatus.Consumed, left));
    }

    // ---- player events ----

    public Task<long?> AddPlayerEventAsync(
        string playerId, string eventName, string bodyJson, DateTimeOffset now, int maxPerDay, CancellationToken ct = default)
    {
        var ms = Ms(now);
        var day = ms / MsPerDay;
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        long today = 0, yesterday = 0;
        using (var counts = Command(c, tx, "SELECT day, count FROM event_counts WHERE player_id = $id AND day >= $yesterday;",
                   ("$id", playerId), ("$yesterday", day - 1)))
        using (var r = counts.ExecuteReader())
        {
            while (r.Read())
            {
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

        var stillWithin24Hours = 1.0 - (double)(ms % MsPerDay) / MsPerDay;
        if (today + yesterday * stillWithin24Hours >= maxPerDay)
        {
            return Task.FromResult<long?>(null);
        }

        Execute(c, tx, "DELETE FROM event_counts WHERE player_id = $id AND day < $yesterday;", ("$id", playerId), ("$yesterday", day - 1));
        Execute(c, tx,
            """
            INSERT INTO event_counts (player_id, day, count) VALUES ($id, $day, 1)
            ON CONFLICT (player_id, day) DO UPDATE SET count = count + 1;
            """,
            ("$id", playerId), ("$day", day));
        long id;
        using (var cmd = Command(c, tx,
                   "INSERT INTO player_events (player_id, event_name, body, created_at) VALUES ($id, $name, $body, $now) RETURNING event_id;",
                   ("$id", playerId), ("$name", eventName), ("$body", bodyJson), ("$now", ms)))
        {
            id = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        tx.Commit();
        return Task.FromResult<long?>(id);
    }

    public async IAsyncEnumerable<PlayerEventRecord> ReadPlayerEventsAsync(
        string? playerId, DateTimeOffset? since, [EnumeratorCancellation] CancellationToken ct = default)
    {
        using var c = OpenConnection();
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

    private static (long Keys, long Bytes) UserDataUsage(SqliteConnection c, SqliteTransaction tx, string playerId)
    {
        using var cmd = Command(c, tx,
            "SELECT COUNT(*), COALESCE(SUM(length(CAST(key AS BLOB)) + length(CAST(value AS BLOB))), 0) FROM user_data WHERE player_id = $id;",
            ("$id", playerId));
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }

    private const string PlayerSelect =
        "SELECT player_id, entity_id, created_at, last_login_at, banned_until, deleted_at, device_model, operating_system FROM players";

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;";
        cmd.ExecuteNonQuery();
        return connection;
    }

    private static PlayerAccount? FindPlayerByDevice(SqliteConnection c, SqliteTransaction? tx, string deviceHash)
    {
        using var cmd = Command(c, tx,
            PlayerSelect + " WHERE player_id = (SELECT player_id FROM devices WHERE device_hash = $hash);",
            ("$hash", deviceHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    private static PlayerAccount ReadPlayer(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), FromMs(r.GetInt64(2)), OptionalTime(r, 3), OptionalTime(r, 4), OptionalTime(r, 5),
        OptionalString(r, 6), OptionalString(r, 7));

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

    private static int Execute(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        using var cmd = Command(c, tx, sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    private static long Ms(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    private static DateTimeOffset? OptionalTime(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : FromMs(r.GetInt64(i));

    private static string? OptionalString(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
