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

        var (ban, show) = await WithEnvironmentAsync(((PostgresTestStore)backend.Store).ConnectionString, async () =>
            (await OperatorRun.RunAsync("ban", "--player-id", login.PlayerId, "--until", until.ToString("O")),
             await OperatorRun.RunAsync("player", "show", "--player-id", login.PlayerId)));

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
        Assert.Equal(false, await empty.ScalarAsync("SELECT to_regclass('gloop_schema') IS NOT NULL;"));
    }

    private static async Task<T> WithEnvironmentAsync<T>(string connectionString, Func<Task<T>> run)
    {
        var before = Environment.GetEnvironmentVariable(PostgresSettings.EnvironmentVariable);
        Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, connectionString);
        try
        {
            return await run();
        }
        finally
        {
            Environment.SetEnvironmentVariable(PostgresSettings.EnvironmentVariable, before);
        }
    }
}
