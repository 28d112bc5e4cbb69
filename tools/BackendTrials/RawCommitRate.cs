/*
 * Measures the commit rate of SQLite and PostgreSQL without the service in between. Both methods
 * open one connection, make sure a table exists, and repeat a single upsert until the duration is
 * over, each execution committing by itself. They return commits divided by the time really taken,
 * which includes the last commit running past the deadline. LoadTrial sets the service's saves per
 * second against this number.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace BackendTrials;

/// <summary>
/// What the store itself can commit: one upsert of a player's record per transaction, on one
/// connection, with the durability settings the service uses. The service's throughput is measured
/// against this.
/// </summary>
internal static class RawCommitRate
{
    public static double Sqlite(string path, TimeSpan duration, string value)
    {
        // Without pooling, disposing the connection really closes the database file instead of
        // keeping a handle open in the pool.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // In WAL mode, FULL syncs the log at every commit. With NORMAL most commits would skip
        // that sync, and the rate would be far higher without being comparable.
        Run(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;");
        Run(connection, "CREATE TABLE IF NOT EXISTS user_data (player_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated_at INTEGER NOT NULL, PRIMARY KEY (player_id, key)) WITHOUT ROWID;");
        using var upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO user_data (player_id, key, value, updated_at) VALUES ($id, 'PlayerData', $value, $now) " +
            "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;";
        // The command and its parameters are made once and only the values change in the loop, so
        // the time goes into commits and not into setting up statements.
        var id = upsert.Parameters.Add("$id", SqliteType.Text);
        upsert.Parameters.AddWithValue("$value", value);
        var now = upsert.Parameters.Add("$now", SqliteType.Integer);
        var clock = Stopwatch.StartNew();
        var commits = 0;
        while (clock.Elapsed < duration)
        {
            // Cycles through 100 players: commits 0 to 99 use player-0 to player-99, and commit
            // 100 is back at player-0. On a table without these rows the first 100 insert and the
            // rest update.
            id.Value = "player-" + (commits % 100);
            now.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            upsert.ExecuteNonQuery(); // autocommit: one transaction, one WAL sync
            commits++;
        }

        return commits / clock.Elapsed.TotalSeconds;
    }

    public static async Task<double> PostgresAsync(string connectionString, TimeSpan duration, string value)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using (var create = new NpgsqlCommand(
                         "CREATE TABLE IF NOT EXISTS raw_user_data (player_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player_id, key));",
                         connection))
        {
            await create.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        await using var upsert = new NpgsqlCommand(
            "INSERT INTO raw_user_data (player_id, key, value, updated_at) VALUES ($1, 'PlayerData', $2, $3) " +
            "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at;",
            connection);
        var id = new NpgsqlParameter<string> { TypedValue = "" };
        var now = new NpgsqlParameter<long>();
        // The parameters have no names and are matched by position, so they must be added in the
        // order $1, $2, $3: id, value, time.
        upsert.Parameters.Add(id);
        upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = value });
        upsert.Parameters.Add(now);
        // Comes after the parameters are added, because preparing needs their types, and before
        // the clock starts, so that its round trip is not measured.
        await upsert.PrepareAsync().ConfigureAwait(false);
        var clock = Stopwatch.StartNew();
        var commits = 0;
        while (clock.Elapsed < duration)
        {
            id.TypedValue = "player-" + (commits % 100);
            now.TypedValue = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            await upsert.ExecuteNonQueryAsync().ConfigureAwait(false);
            commits++;
        }

        // Worked out before the table is dropped, so the time for the drop does not lower the
        // rate.
        var rate = commits / clock.Elapsed.TotalSeconds;
        await using (var drop = new NpgsqlCommand("DROP TABLE raw_user_data;", connection))
        {
            await drop.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        return rate;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
