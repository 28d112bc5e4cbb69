using Backend.Hosting;
using Npgsql;

namespace BackendTrials;

/// <summary>The store a trial runs the service on: a SQLite file, or a schema of its own on a PostgreSQL server.</summary>
internal abstract record StoreTarget(string Name)
{
    public abstract IEnumerable<string> ServiceArguments();

    public virtual IEnumerable<(string Name, string Value)> ServiceEnvironment() => [];

    /// <summary>The raw rate of one-row upserts, one commit each, on this store, for comparison.</summary>
    public abstract Task<double> MeasureRawCommitRateAsync(TimeSpan duration, string value);

    /// <summary>Removes what the trial created.</summary>
    public abstract Task CleanUpAsync();
}

internal sealed record SqliteTarget(string DatabasePath) : StoreTarget("SQLite")
{
    public override IEnumerable<string> ServiceArguments() => ["--store", "sqlite", "--db", DatabasePath];

    public override Task<double> MeasureRawCommitRateAsync(TimeSpan duration, string value) =>
        Task.FromResult(RawCommitRate.Sqlite(DatabasePath + ".raw", duration, value));

    public override Task CleanUpAsync()
    {
        var folder = Path.GetDirectoryName(DatabasePath)!;
        foreach (var file in Directory.GetFiles(folder, Path.GetFileName(DatabasePath) + "*"))
        {
            File.Delete(file);
        }

        return Task.CompletedTask;
    }
}

/// <summary>
/// A throw-away schema on the server the connection string names; the service is pointed at it
/// through the search path, so trials never touch anything else on the server.
/// </summary>
internal sealed record PostgresTarget(string AdminConnectionString, string Schema) : StoreTarget("PostgreSQL")
{
    public string ConnectionString => new NpgsqlConnectionStringBuilder(AdminConnectionString) { SearchPath = Schema }.ConnectionString;

    public static async Task<PostgresTarget> CreateAsync(string adminConnectionString)
    {
        var schema = "trial_" + Guid.NewGuid().ToString("N")[..12];
        await using var connection = new NpgsqlConnection(adminConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema};", connection);
        await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        return new PostgresTarget(adminConnectionString, schema);
    }

    public override IEnumerable<string> ServiceArguments() => ["--store", "postgres"];

    public override IEnumerable<(string Name, string Value)> ServiceEnvironment() => [(PostgresSettings.EnvironmentVariable, ConnectionString)];

    public override Task<double> MeasureRawCommitRateAsync(TimeSpan duration, string value) =>
        RawCommitRate.PostgresAsync(ConnectionString, duration, value);

    public override async Task CleanUpAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {Schema} CASCADE;", connection);
        await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }
}
