/*
 * Makes the database busy or faulty from outside the backend, then checks the answer to a write
 * and the health report. A second connection holds a lock, or a trigger raises a chosen PostgreSQL
 * error code. Contention must give a 409 with one fixed body and leave storage "ok"; a real fault
 * gives a 503 and "failing". In every case the refused value must not be stored.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend.Tests;

/// <summary>A store another program keeps busy: the request is refused as retryable, and the store still counts as sound.</summary>
public sealed class BusyStoreTests
{
    /// <summary>
    /// Compared with the raw answer, so the wording and the order of the members are fixed too.
    /// </summary>
    private const string ConcurrentEdit = """{"Code":1133,"Name":"ConcurrentEdit","Message":"The data is being changed by another request; try again."}""";

    [Fact]
    public async Task A_SQLite_file_locked_by_another_program_answers_a_retryable_concurrent_edit()
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("device-1");
        using (var other = new SqliteConnection($"Data Source={backend.DatabasePath};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes SQLite's write lock at once. A deferred one
            // would hold nothing until its first write, and the backend's update would succeed.
            using var hold = other.BeginTransaction(deferred: false);

            // Past the file lock's wait (5 s) the write gives up.
            var write = await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"locked out"}""");

            Assert.Equal(HttpStatusCode.Conflict, write.Status);
            Assert.Equal(ConcurrentEdit, write.Raw);
        }

        // Runs after the other connection has closed, so neither the health check nor the read
        // meets the lock.
        Assert.Equal("ok", (await backend.SendAsync(HttpMethod.Get, "health")).Json.GetProperty("Storage").GetString());
        Assert.Null(await backend.ReadValueAsync(login.Ticket, "PlayerData"));
    }

    [PostgresFact]
    public async Task A_PostgreSQL_row_locked_past_the_lock_timeout_answers_a_retryable_concurrent_edit()
    {
        // Cuts the wait for a lock to 200 ms. The leading semicolon separates the added option
        // from the connection string already there.
        await using var backend = await TestBackend.StartAsync(store: TestStore.Postgres,
            configure: o => o.PostgresConnectionString += ";Options=-c lock_timeout=200");
        var login = await backend.LoginAsync("device-1");
        await using (var other = new NpgsqlConnection(((PostgresTestStore)backend.Store).ConnectionString))
        {
            await other.OpenAsync();
            await using var hold = await other.BeginTransactionAsync();
            // Locks the row of the very player who writes next; the lock lasts until the
            // transaction is disposed at the end of the block.
            await using var lockRow = new NpgsqlCommand("SELECT 1 FROM players WHERE player_id = $1 FOR UPDATE;", other, hold)
            {
                Parameters = { new() { Value = login.PlayerId } },
            };
            await lockRow.ExecuteScalarAsync();

            var write = await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"locked out"}""");

            Assert.Equal(HttpStatusCode.Conflict, write.Status);
            Assert.Equal(ConcurrentEdit, write.Raw);
        }

        Assert.Equal("ok", (await backend.SendAsync(HttpMethod.Get, "health")).Json.GetProperty("Storage").GetString());
        Assert.Null(await backend.ReadValueAsync(login.Ticket, "PlayerData"));
        // With the lock gone the same request and ticket work, which is what makes the error truly
        // retryable.
        Assert.Equal(HttpStatusCode.OK, (await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"let in"}""")).Status);
    }

    /// <summary>What PostgreSQL answers a write with, raised where the write stores its data.</summary>
    [PostgresTheory]
    [InlineData("40P01", true)] // deadlock
    [InlineData("40001", true)] // serialization failure
    [InlineData("55P03", true)] // lock not available
    [InlineData("57014", true)] // statement timeout
    [InlineData("58030", false)] // I/O error: the database itself fails
    [InlineData("08006", false)] // connection failure
    public async Task PostgreSQL_contention_is_retryable_and_leaves_the_store_sound_unlike_a_fault(string sqlState, bool contention)
    {
        // The backend must start first, because the trigger is attached to the user_data table
        // that its schema provides. The login also comes before the trigger.
        await using var backend = await TestBackend.StartAsync(store: TestStore.Postgres);
        var login = await backend.LoginAsync("device-1");
        // With two dollar signs on the C# string, only the doubled braces are filled in; the $$
        // inside stays as PostgreSQL's quoting. Raising before the insert makes the statement fail
        // with exactly the given code.
        await ((PostgresTestStore)backend.Store).ExecuteAsync($$"""
            CREATE FUNCTION test_refuse() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN
                RAISE EXCEPTION 'refused' USING ERRCODE = '{{sqlState}}';
            END $$;
            CREATE TRIGGER test_refuse BEFORE INSERT ON user_data FOR EACH ROW EXECUTE FUNCTION test_refuse();
            """);

        var write = await backend.UpdateUserDataAsync(login.Ticket, """{"PlayerData":"refused"}""");

        // Asked straight after the refused write, so the report reflects that write and not the
        // read further down.
        var storage = (await backend.SendAsync(HttpMethod.Get, "health")).Json.GetProperty("Storage").GetString();
        if (contention)
        {
            Assert.Equal(HttpStatusCode.Conflict, write.Status);
            Assert.Equal(ConcurrentEdit, write.Raw);
            Assert.Equal("ok", storage);
        }
        else
        {
            write.AssertError(1123, HttpStatusCode.ServiceUnavailable);
            Assert.Equal("failing", storage);
        }

        Assert.Null(await backend.ReadValueAsync(login.Ticket, "PlayerData"));
    }
}
