/*
 * Tests the stored database in hard conditions: file permissions, a schema newer than the service,
 * no room left, and a logout that races a delayed session write. A page cap makes SQLite full, and
 * a trigger that raises disk_full does the same for PostgreSQL. A login whose session finds no
 * room still succeeds; the store holds that session and writes it once a later commit shows there
 * is room. FillAsync brings SQLite to that point, while the logout test uses row locks to fix the
 * order of events.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Backend.Storage;
using Backend.Storage.Postgres;
using Backend.Storage.Sqlite;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend.Tests;

/// <summary>The database at rest: who may read it, what a newer one does to this service, and a full disk.</summary>
public sealed class AtRestTests
{
    /// <summary>
    /// High limits keep the test's own quick run of requests from being refused for their number,
    /// which would hide the storage errors it looks for.
    /// </summary>
    private static readonly Hosting.BackendLimits Roomy = new() { MaxUpdatesPerWindow = 1000, MaxRequestsPerSecond = 1000 };

    [Fact]
    public async Task A_new_database_and_its_journal_files_are_readable_by_the_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no Unix modes; the file inherits the folder's access list
        }

        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        // The write makes sure there is journal content. The files are checked while the backend
        // still runs, because SQLite normally deletes "-wal" and "-shm" when the last connection
        // closes.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"x"}""")).Status);

        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var path = backend.DatabasePath + suffix;
            Assert.True(File.Exists(path), path);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void A_SQLite_database_of_a_newer_schema_is_refused_before_anything_in_it_changes()
    {
        var folder = TestBackend.NewFolder();
        var path = Path.Combine(folder, "newer.db");
        // Without pooling, disposing the connection really closes the file, so the hash below is
        // taken of a finished file. The user_version of 99 is what marks the schema as newer.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "CREATE TABLE future (x TEXT); INSERT INTO future VALUES ('theirs'); PRAGMA user_version = 99;";
            cmd.ExecuteNonQuery();
        }

        var before = SHA256.HashData(File.ReadAllBytes(path));

        var error = Assert.Throws<InvalidOperationException>(() => SqliteBackendStore.Open(path));

        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
        // Closes connections that the refused open may have left in the pool, so none still has
        // the file open while it is hashed again.
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(path)));
        // A switch to WAL also changes bytes in the file's header, so the hash catches it even if
        // the journal file is already gone.
        Assert.False(File.Exists(path + "-wal"), "the journal mode was changed");
    }

    [PostgresFact]
    public async Task A_PostgreSQL_database_of_a_newer_schema_is_refused_before_anything_in_it_changes()
    {
        await using var test = (PostgresTestStore)await TestStore.CreateAsync(TestStore.Postgres);
        // Builds only the version table, by hand, before the store has opened this database. Any
        // other table found afterwards must then come from the refused open.
        await test.ExecuteAsync("CREATE TABLE gloop_schema (only_row BOOLEAN PRIMARY KEY DEFAULT TRUE, version INTEGER NOT NULL); INSERT INTO gloop_schema VALUES (TRUE, 99);");

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => PostgresBackendStore.OpenAsync(test.ConnectionString));

        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
        Assert.Equal(99, await test.ScalarAsync("SELECT version FROM gloop_schema;"));
        // to_regclass gives NULL for a table that does not exist, so false means no schema was
        // created.
        Assert.Equal(false, await test.ScalarAsync("SELECT to_regclass('players') IS NOT NULL;"));
    }

    [Fact]
    public async Task On_a_full_disk_writes_fail_with_their_code_while_reads_and_returning_players_carry_on()
    {
        await using var backend = await TestBackend.StartAsync(Roomy);
        // Alice must exist before the disk fills, since she plays the returning player later.
        var alice = await backend.LoginAsync("alice");
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(alice.Ticket, """{"PlayerData":"before"}""")).Status);
        var store = (SqliteBackendStore)backend.Host.Store;
        // Capping the file at its present size stops it growing, but pages it already has may
        // still have space. FillAsync uses that up.
        await store.SetMaxPageCountAsync(store.PageCount());
        await FillAsync(store, backend.Clock.GetUtcNow());

        // At SQLite's default page size of 4,096 bytes this value needs about three pages, so it
        // cannot slip into leftover space.
        var write = await backend.UpdateUserDataAsync(alice.Ticket, $$"""{"Big":"{{new string('x', 12000)}}"}""");

        write.AssertError(2023, HttpStatusCode.InsufficientStorage);
        Assert.Equal("before", await ReadPlayerDataAsync(backend, alice.Ticket));
        var health = await backend.SendAsync(HttpMethod.Get, "health");
        Assert.Equal(HttpStatusCode.OK, health.Status);
        Assert.Equal("degraded", health.Json.GetProperty("Status").GetString());
        Assert.Equal("full", health.Json.GetProperty("Storage").GetString());

        // A returning player still logs in and sees their progress; a new one cannot be created.
        var again = await backend.LoginAsync("alice", create: false);
        // The new session could not be stored, so this read also shows that a held session's
        // ticket is accepted.
        Assert.Equal("before", await ReadPlayerDataAsync(backend, again.Ticket));
        (await backend.SendAsync(HttpMethod.Post, "client/login/device", """{"DeviceId":"bob","CreateAccount":true}"""))
            .AssertError(2023, HttpStatusCode.InsufficientStorage);

        // Room again: writes work, and the session held meanwhile is stored for good.
        await store.SetMaxPageCountAsync(1_000_000);
        // This commit is what lets the store write the held session.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(again.Ticket, """{"PlayerData":"after"}""")).Status);
        Assert.Equal("ok", (await backend.SendAsync(HttpMethod.Get, "health")).Json.GetProperty("Storage").GetString());
        // A restart loses whatever is not in the database, so the same ticket working afterwards
        // proves its session was written.
        await backend.RestartAsync();
        Assert.Equal("after", await ReadPlayerDataAsync(backend, again.Ticket));
    }

    /// <summary>
    /// Guards against a revoked session coming back. The write of a held session is stopped after
    /// its insert but before its commit, the logout is started in that gap, and only then may the
    /// write finish. A logout that looked only at committed rows would miss the session.
    /// </summary>
    [PostgresFact]
    public async Task A_logout_while_held_sessions_are_being_written_stays_a_logout()
    {
        await using var test = (PostgresTestStore)await TestStore.CreateAsync(TestStore.Postgres);
        await using var store = (PostgresBackendStore)await test.OpenAsync();
        var now = DateTimeOffset.UtcNow;
        // Runs before the trigger exists, so this session is stored normally. It serves at the end
        // to show that the logout ended one session and not all of them.
        var alice = (await store.LogInWithDeviceAsync(AliceLogin("ticket-stored", now))).Player!.PlayerId;

        // Session writes first find no room; later, each one waits, inside its transaction, on a row the test holds.
        await test.ExecuteAsync("""
            CREATE TABLE test_mode (mode TEXT NOT NULL);
            CREATE TABLE test_gate (x INTEGER);
            INSERT INTO test_gate VALUES (1);
            CREATE FUNCTION test_session_written() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN
                IF EXISTS (SELECT 1 FROM test_mode WHERE mode = 'full') THEN
                    RAISE EXCEPTION 'no room' USING ERRCODE = 'disk_full';
                END IF;
                IF EXISTS (SELECT 1 FROM test_mode WHERE mode = 'gate') THEN
                    PERFORM 1 FROM players WHERE player_id = NEW.player_id FOR UPDATE;
                    PERFORM 1 FROM test_gate FOR SHARE;
                END IF;
                RETURN NEW;
            END $$;
            CREATE TRIGGER test_session_written AFTER INSERT ON sessions FOR EACH ROW EXECUTE FUNCTION test_session_written();
            INSERT INTO test_mode VALUES ('full');
            """);
        // The trigger's exception undoes the insert, yet the login succeeds. The lookup two lines
        // down can only be answered from the held session, as the table has no such row.
        Assert.Equal(LoginStatus.LoggedIn, (await store.LogInWithDeviceAsync(AliceLogin("ticket-held", now))).Status);
        Assert.Equal(StoreCondition.Full, store.Condition);
        Assert.NotNull(await store.FindSessionAsync("ticket-held"));

        // From now on an insert goes through but then locks the player's row and asks for a share
        // lock on the gate row.
        await test.ExecuteAsync("UPDATE test_mode SET mode = 'gate';");
        await using var gate = new NpgsqlConnection(test.ConnectionString);
        await gate.OpenAsync();
        // This open transaction is the gate: its FOR UPDATE lock conflicts with the trigger's FOR
        // SHARE until it commits.
        await using var holding = await gate.BeginTransactionAsync();
        await using (var take = new NpgsqlCommand("SELECT 1 FROM test_gate FOR UPDATE;", gate, holding))
        {
            await take.ExecuteScalarAsync();
        }

        // Room again: this commit starts the write of the held session, which then waits on the gate.
        await store.SetTitleDataAsync("Any", "value", now);
        // Waits until PostgreSQL reports a session blocked by the gate's connection, so the insert
        // has surely happened and is not yet committed. It gives up after 200 rounds of 50 ms,
        // about 10 s.
        for (var i = 0; Convert.ToInt64(await test.ScalarAsync($"SELECT count(*) FROM pg_stat_activity WHERE {gate.ProcessID} = ANY(pg_blocking_pids(pid));"), CultureInfo.InvariantCulture) == 0; i++)
        {
            Assert.True(i < 200, "the held session was never written");
            await Task.Delay(50);
        }

        // Not awaited yet: the logout may itself have to wait for the blocked write, and awaiting
        // it before the gate opens could hang the test.
        var logout = store.RevokeSessionAsync("ticket-held");
        // Gives the logout up to 300 ms to finish or to reach a lock; the gate opens in either
        // case.
        await Task.WhenAny(logout, Task.Delay(300));
        await holding.CommitAsync();
        Assert.True(await logout);

        // Waits for the write of the held session to end: it holds the player's row until it commits.
        await test.ExecuteAsync($"SELECT 1 FROM players WHERE player_id = '{alice}' FOR UPDATE;");
        // Looks in both places the session could survive, the store's own lookup and the table.
        Assert.Null(await store.FindSessionAsync("ticket-held"));
        Assert.Equal(0L, await test.ScalarAsync("SELECT count(*) FROM sessions WHERE ticket_hash = 'ticket-held';"));
        Assert.NotNull(await store.FindSessionAsync("ticket-stored"));
    }

    private static DeviceLogin AliceLogin(string ticketHash, DateTimeOffset now) => new(
        "alice-device", CreateAccount: true, "alice", "alice-entity", new NewSession(ticketHash, now, now.AddHours(1), null, null), MaxLiveSessions: 10);

    /// <summary>
    /// Fills the pages the file has until no new player and no new session fits: a size cap only bites
    /// when a write needs a new page.
    /// </summary>
    private static async Task FillAsync(SqliteBackendStore store, DateTimeOffset now)
    {
        // Each round adds a new player with a session, until the store reports that it is full.
        // The bound of 5000 turns a cap that never bites into a failure, not an endless loop.
        for (var i = 0; ; i++)
        {
            Assert.True(i < 5000, "the store never filled up");
            try
            {
                await store.LogInWithDeviceAsync(Filler($"filler-device-{i}", i, now));
            }
            catch (StoreFullException)
            {
                break;
            }
        }

        // Then sessions of a filler who is there already, until even those no longer fit and are held.
        for (var i = 0; store.HeldSessionCount == 0; i++)
        {
            Assert.True(i < 5000, "the sessions never filled up");
            // Numbers from 10,000 up cannot repeat a ticket of the first loop, which stops at
            // 5000.
            await store.LogInWithDeviceAsync(Filler("filler-device-0", 10_000 + i, now));
        }
    }

    /// <summary>
    /// The player and entity ids differ on every attempt, even for a device that already has a
    /// player. The session limit of 1,000,000 is far above the logins made here, so it plays no
    /// part.
    /// </summary>
    private static DeviceLogin Filler(string device, int attempt, DateTimeOffset now) => new(
        device, CreateAccount: true, $"filler-{attempt}", $"filler-entity-{attempt}",
        new NewSession($"filler-ticket-{attempt}", now, now.AddHours(1), null, null), MaxLiveSessions: 1_000_000);

    private static async Task<string?> ReadPlayerDataAsync(TestBackend backend, string ticket)
    {
        var answer = await backend.GetUserDataAsync(ticket, "PlayerData");
        Assert.True(answer.Status == HttpStatusCode.OK, answer.Raw);
        return answer.Json.GetProperty("Data").GetProperty("PlayerData").GetProperty("Value").GetString();
    }
}
