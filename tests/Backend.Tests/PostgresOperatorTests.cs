/*
 * Drives the command line against PostgreSQL through the connection string in the process
 * environment. One class runs commands on a real database, first one that a test backend is
 * serving and then an empty one; the other checks how the service refuses a start with an unusable
 * or contradictory setting. The environment variable is shared by the whole process, so each test
 * saves it, sets its own value and puts the old one back in a finally block. Both classes belong
 * to the console collection because their commands run with the console swapped.
 */
using System.Net;
using Backend.Hosting;

namespace Backend.Tests;

/// <summary>The operator's commands on a PostgreSQL database: without --db they use the one the environment names.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class PostgresOperatorTests
{
    [PostgresFact]
    public async Task Commands_without_db_work_on_the_PostgreSQL_database_of_the_environment()
    {
        await using var backend = await TestBackend.StartAsync(store: TestStore.Postgres);
        var login = await backend.LoginAsync("device-1");
        var until = backend.Clock.GetUtcNow().AddDays(2);

        // Both commands run inside one swap of the variable, the ban first, while the backend is
        // still serving the same database.
        var (ban, show) = await WithEnvironmentAsync(((PostgresTestStore)backend.Store).ConnectionString, async () =>
            (await OperatorRun.RunAsync("ban", "--player-id", login.PlayerId, "--until", until.ToString("O")),
             await OperatorRun.RunAsync("player", "show", "--player-id", login.PlayerId)));

        // Passing the captured error text as the message makes a failed ban explain itself, which
        // comparing the exit codes would not.
        Assert.True(ban.ExitCode == 0, ban.Error);
        Assert.Contains(login.PlayerId, show.Out, StringComparison.Ordinal);
        (await backend.GetUserDataAsync(login.Ticket)).AssertError(1002, HttpStatusCode.Forbidden);
    }

    [PostgresFact]
    public async Task A_database_without_the_schema_is_refused_and_left_empty()
    {
        await using var empty = (PostgresTestStore)await TestStore.CreateAsync(TestStore.Postgres);

        var (exit, _, error) = await WithEnvironmentAsync(empty.ConnectionString, () => OperatorRun.RunAsync("player", "list"));

        Assert.Equal(1, exit);
        Assert.Contains("No Gloop database", error, StringComparison.Ordinal);
        // to_regclass yields NULL for a relation that does not exist, so false here means the
        // refused command did not create the schema table on its way out.
        Assert.Equal(false, await empty.ScalarAsync("SELECT to_regclass('gloop_schema') IS NOT NULL;"));
    }

    /// <summary>
    /// Sets the variable for as long as the callback runs and returns the callback's result.
    /// </summary>
    private static async Task<T> WithEnvironmentAsync<T>(string connectionString, Func<Task<T>> run)
    {
        var before = Environment.GetEnvironmentVariable(PostgresSettings.EnvironmentVariable);
        Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, connectionString);
        try
        {
            // The await has to stay inside the try: returning the task itself would restore the
            // variable while the command was still running.
            return await run();
        }
        finally
        {
            Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, before);
        }
    }
}

/// <summary>The service's PostgreSQL setting: a server it cannot use stops the start, and the password never shows.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class PostgresSettingTests
{
    [Fact]
    public async Task A_server_that_cannot_be_used_stops_the_start_without_showing_the_password()
    {
        var before = Environment.GetEnvironmentVariable(PostgresSettings.EnvironmentVariable);
        // The address is chosen so that no server is expected to answer, and the short timeout
        // keeps the failing attempt brief. The password is a distinctive text, so finding it in
        // the output can only mean a leak.
        Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable,
            "Host=127.0.0.1;Port=1;Username=gloop;Password=hunter2-secret;Database=gloop;Timeout=3");
        try
        {
            var (exit, output, error) = await OperatorRun.RunAsync("--store", "postgres", "--urls", "http://127.0.0.1:0");

            Assert.Equal(1, exit);
            Assert.Contains("127.0.0.1:1", error, StringComparison.Ordinal);
            // Both streams are searched, since a leak in ordinary output would count as much as
            // one in the error.
            Assert.DoesNotContain("hunter2-secret", output + error, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, before);
        }
    }

    [Fact]
    public async Task Postgres_without_a_connection_string_or_with_a_db_file_is_refused()
    {
        var before = Environment.GetEnvironmentVariable(PostgresSettings.EnvironmentVariable);
        // Setting null removes the variable, so a connection string from the developer's own
        // environment cannot satisfy the first run.
        Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, null);
        try
        {
            var missing = await OperatorRun.RunAsync("--store", "postgres");
            // The connection string is missing here too, yet the error has to name --db, so the
            // conflict must be reported even then.
            var both = await OperatorRun.RunAsync("--store", "postgres", "--db", "x.db");

            Assert.Equal(1, missing.ExitCode);
            Assert.Contains(PostgresSettings.EnvironmentVariable, missing.Error, StringComparison.Ordinal);
            Assert.Equal(1, both.ExitCode);
            Assert.Contains("--db", both.Error, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, before);
        }
    }
}
