/*
 * Gives a storage test a store of its own, on SQLite or PostgreSQL, behind one base class. A test
 * asks `CreateAsync` for a kind, then either points service options at the store with `Apply` or
 * opens it directly with `OpenAsync`, and disposes it at the end. The two PostgreSQL helpers for
 * raw SQL bypass the store and work on the same schema. The attributes at the end read the same
 * environment variable as the PostgreSQL store, so tests are skipped before
 * `PostgresTestStore.CreateAsync` would throw for want of a server.
 */
using System.Reflection;
using Backend.Hosting;
using Backend.Storage;
using Backend.Storage.Postgres;
using Backend.Storage.Sqlite;
using Npgsql;
using Xunit.Sdk;

namespace Backend.Tests;

/// <summary>
/// A throw-away store for one test: a SQLite file in a fresh folder, or a fresh schema on the
/// PostgreSQL server named by <see cref="PostgresVariable"/> (which <c>.ci/run</c> starts).
/// </summary>
internal abstract class TestStore : IAsyncDisposable
{
    public const string PostgresVariable = "GLOOP_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>
    /// An empty variable counts as unset, so `GLOOP_TEST_POSTGRES=""` gives null and the PostgreSQL
    /// tests are skipped.
    /// </summary>
    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } server ? server : null;

    public abstract string Kind { get; }

    /// <summary>
    /// `folder` matters to SQLite alone, where passing the folder of an earlier store reaches the
    /// same database file again; the PostgreSQL branch ignores it and makes a new schema per call.
    /// The method is async, so an unknown kind surfaces when the task is awaited.
    /// </summary>
    public static async Task<TestStore> CreateAsync(string kind, string? folder = null) => kind switch
    {
        Sqlite => new SqliteTestStore(folder ?? TestBackend.NewFolder()),
        Postgres => await PostgresTestStore.CreateAsync().ConfigureAwait(false),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Points the service's options at this store.</summary>
    public abstract void Apply(BackendOptions options);

    public abstract Task<IBackendStore> OpenAsync();

    public abstract ValueTask DisposeAsync();
}

internal sealed class SqliteTestStore(string folder) : TestStore
{
    public override string Kind => Sqlite;

    public string DatabasePath => Path.Combine(folder, "backend.db");

    public override void Apply(BackendOptions options)
    {
        options.Store = StoreKind.Sqlite;
        options.DatabasePath = DatabasePath;
    }

    public override Task<IBackendStore> OpenAsync() => Task.FromResult<IBackendStore>(SqliteBackendStore.Open(DatabasePath));

    public override ValueTask DisposeAsync() => ValueTask.CompletedTask; // the folder goes with the test's backend
}

internal sealed class PostgresTestStore : TestStore
{
    private readonly string _server;

    private PostgresTestStore(string server, string schema)
    {
        _server = server;
        Schema = schema;
        // The search path makes unqualified table names resolve inside this schema. It also makes
        // the connection string differ from that of other stores, and Npgsql keeps one pool per
        // connection string, which `DisposeAsync` relies on.
        ConnectionString = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
    }

    public override string Kind => Postgres;

    public string Schema { get; }

    public string ConnectionString { get; }

    public static async Task<PostgresTestStore> CreateAsync()
    {
        var server = PostgresServer ?? throw new InvalidOperationException($"{PostgresVariable} is not set.");
        // Sixteen hex digits after the prefix give a 21-character name, well within PostgreSQL's
        // 63-byte limit. Lower-case letters, digits and an underscore need no quoting, so the name
        // can stand directly in the SQL; parameters cannot carry identifiers.
        var schema = "test_" + Guid.NewGuid().ToString("N")[..16];
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema};", connection);
        await cmd.ExecuteNonQueryAsync();
        return new PostgresTestStore(server, schema);
    }

    public override void Apply(BackendOptions options)
    {
        options.Store = StoreKind.Postgres;
        options.DatabasePath = null;
        options.PostgresConnectionString = ConnectionString;
    }

    public override async Task<IBackendStore> OpenAsync() => await PostgresBackendStore.OpenAsync(ConnectionString);

    /// <summary>
    /// Runs on a connection of its own, outside any transaction the store under test has open.
    /// </summary>
    public async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, connection);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives the first column of the first row: null when there is no row, `DBNull` when the value
    /// itself is NULL.
    /// </summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, connection);
        return await cmd.ExecuteScalarAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        // This connection is never opened; it only names the pool to clear. Clearing closes the
        // idle connections that stores left behind, which would otherwise pile up on the server
        // with one pool per test.
        using (var pooled = new NpgsqlConnection(ConnectionString))
        {
            NpgsqlConnection.ClearPool(pooled);
        }

        // Uses the plain server string, so the drop does not start a new pool for the schema's own
        // string.
        await using var connection = new NpgsqlConnection(_server);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {Schema} CASCADE;", connection);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>
/// The PostgreSQL row of a store theory: skipped, with the reason shown, when no PostgreSQL server
/// is configured (a developer's plain <c>dotnet test</c>); <c>.ci/run</c> always provides one.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        // xUnit reports a test as skipped as soon as `Skip` is not null, so the body, which needs
        // the server, never starts.
        if (TestStore.PostgresServer is null)
        {
            Skip = $"No PostgreSQL server: set {TestStore.PostgresVariable} (.ci/run starts one) to run the PostgreSQL store.";
        }
    }

    /// <summary>
    /// One row with one argument, the store kind, which the theory can hand to
    /// `TestStore.CreateAsync`.
    /// </summary>
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[TestStore.Postgres]];
}

/// <summary>A test of PostgreSQL alone (several instances on one database); skipped like <see cref="PostgresDataAttribute"/>.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestStore.PostgresServer is null)
        {
            Skip = $"No PostgreSQL server: set {TestStore.PostgresVariable} (.ci/run starts one) to run the PostgreSQL store.";
        }
    }
}

/// <summary>A table of cases on PostgreSQL alone; skipped like <see cref="PostgresDataAttribute"/>.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (TestStore.PostgresServer is null)
        {
            Skip = $"No PostgreSQL server: set {TestStore.PostgresVariable} (.ci/run starts one) to run the PostgreSQL store.";
        }
    }
}
