using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Backend.Storage;
using Backend.Storage.Postgres;
using Backend.Storage.Sqlite;

namespace Backend.Operator;

/// <summary>What the operator commands share: the database option, opening an existing store, output.</summary>
internal static class OperatorContext
{
    public static Option<string?> DatabaseOption() => new("--db")
    {
        Description = "The service's SQLite database file. Without it, the PostgreSQL database named by the "
                      + Hosting.PostgresSettings.EnvironmentVariable + " environment variable.",
    };

    public static Option<string> PlayerOption() => new("--player-id")
    {
        Description = "The player's id, as the game shows it.",
        Required = true,
    };

    /// <summary>
    /// Opens a database that must already exist: a mistyped path (or connection string) must not
    /// quietly create a new, empty one and report success.
    /// </summary>
    /// <param name="path">The SQLite file; null for the PostgreSQL database of the environment.</param>
    public static async Task<IBackendStore> OpenExistingAsync(string? path)
    {
        if (path is null)
        {
            if (Hosting.PostgresSettings.FromEnvironment() is not { } connection)
            {
                throw new OperatorException(
                    $"--db names the SQLite database; for PostgreSQL set {Hosting.PostgresSettings.EnvironmentVariable} to its connection string.");
            }

            return await PostgresBackendStore.OpenAsync(connection, createIfMissing: false).ConfigureAwait(false);
        }

        if (!File.Exists(path))
        {
            throw new OperatorException($"No database at {Path.GetFullPath(path)}. Start the service once with --db to create it.");
        }

        return SqliteBackendStore.Open(path, createIfMissing: false);
    }

    public static async Task<PlayerAccount> RequirePlayerAsync(IBackendStore store, string playerId)
    {
        return await store.GetPlayerAsync(playerId).ConfigureAwait(false)
            ?? throw new OperatorException($"There is no player {playerId}.");
    }

    /// <summary>The same rules as for the clients' keys: "Settings " would be a record of its own that nobody reads.</summary>
    public static void CheckKey(string key)
    {
        try
        {
            Api.KeyRules.CheckKey(key, new Hosting.BackendLimits());
        }
        catch (Errors.BackendException ex)
        {
            throw new OperatorException($"--key \"{key}\": {ex.Message}");
        }
    }

    public static string ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new OperatorException($"No file at {Path.GetFullPath(path)}.");
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            throw new OperatorException($"Cannot read {path}: {ex.Message}");
        }
    }

    public static DateTimeOffset ParseTime(string text, string option)
    {
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
        {
            throw new OperatorException($"{option}: \"{text}\" is not a date and time; use a form like 2030-01-31T18:00:00Z.");
        }

        return time.ToUniversalTime();
    }

    public static string Time(DateTimeOffset time) => time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>JSON written by <paramref name="write"/>, as text; readable, not escaped for HTML.</summary>
    public static string JsonText(bool indented, Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
               {
                   Indented = indented,
                   Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
               }))
        {
            write(writer);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
