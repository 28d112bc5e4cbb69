/*
 * Brings a PostgreSQL database up to the table layout the rest of the service expects, or refuses
 * it with an InvalidOperationException. MigrateAsync drives it: one look at the recorded version
 * without a lock, then a transaction that takes the lock, looks again, runs the missing scripts
 * and records the new version. A version is the number of entries of Migrations already applied,
 * with 0 for a database that has none. ReadVersionAsync and RefuseNewer run both before and under
 * the lock, since the answer can change while waiting.
 */
using Npgsql;

namespace Backend.Storage.Postgres;

/// <summary>
/// The PostgreSQL schema as an ordered list of migrations, recorded in <c>gloop_schema</c>. Several
/// instances may start at once: an advisory lock lets one migrate while the others wait, then find
/// the work done. All objects live in the connection's search path, so a cluster can hold several
/// titles (or test runs) side by side in schemas of their own.
/// </summary>
internal static class PostgresSchema
{
    /// <summary>
    /// PostgreSQL keeps advisory locks per database, not per schema, so instances with different
    /// search paths in one database also wait for each other here. An instance with another number
    /// would not be held back.
    /// </summary>
    private const long MigrationLock = 0x476C6F6F70; // any fixed number; the same in every instance

    /// <summary>
    /// The position in the array is the version: entry 0 leads from version 0 to 1, entry 4 from 4
    /// to 5. New steps go at the end; editing or reordering earlier ones does not reach databases
    /// that have recorded them. The scripts run inside a transaction, so a statement PostgreSQL
    /// forbids there, such as CREATE INDEX CONCURRENTLY, would fail.
    /// </summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE players (
            player_id        TEXT PRIMARY KEY,
            entity_id        TEXT NOT NULL UNIQUE,
            created_at       BIGINT NOT NULL,
            last_login_at    BIGINT,
            banned_until     BIGINT,
            deleted_at       BIGINT,
            device_model     TEXT,
            operating_system TEXT
        );
        CREATE TABLE devices (
            device_hash TEXT PRIMARY KEY,
            player_id   TEXT NOT NULL REFERENCES players(player_id)
        );
        CREATE TABLE sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id   TEXT NOT NULL REFERENCES players(player_id),
            created_at  BIGINT NOT NULL,
            expires_at  BIGINT NOT NULL,
            seq         BIGINT GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX sessions_by_player ON sessions(player_id);
        CREATE TABLE user_data (
            player_id  TEXT NOT NULL REFERENCES players(player_id),
            key        TEXT NOT NULL,
            value      TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, key)
        );
        CREATE TABLE title_data (
            key        TEXT PRIMARY KEY,
            value      TEXT NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE TABLE catalogs (
            catalog_version TEXT PRIMARY KEY,
            updated_at      BIGINT NOT NULL
        );
        CREATE TABLE catalog_items (
            catalog_version  TEXT NOT NULL REFERENCES catalogs(catalog_version) ON DELETE CASCADE,
            item_id          TEXT NOT NULL,
            position         INTEGER NOT NULL,
            display_name     TEXT,
            description      TEXT,
            custom_data      TEXT,
            bundled_item_ids TEXT,
            usage_count      INTEGER,
            PRIMARY KEY (catalog_version, item_id)
        );
        CREATE TABLE item_instances (
            item_instance_id TEXT PRIMARY KEY,
            player_id        TEXT NOT NULL REFERENCES players(player_id),
            item_id          TEXT NOT NULL,
            catalog_version  TEXT NOT NULL,
            display_name     TEXT,
            remaining_uses   INTEGER,
            granted_at       BIGINT NOT NULL
        );
        CREATE INDEX item_instances_by_player ON item_instances(player_id);
        CREATE TABLE player_events (
            event_id   BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            player_id  TEXT NOT NULL REFERENCES players(player_id),
            event_name TEXT NOT NULL,
            body       TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX player_events_by_player ON player_events(player_id, event_id);
        """,
        """
        CREATE TABLE event_counts (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            day       BIGINT NOT NULL,
            count     BIGINT NOT NULL,
            PRIMARY KEY (player_id, day)
        );
        CREATE INDEX sessions_by_expiry ON sessions(expires_at);
        """,
        """
        -- A player's value is any text, U+0000 included, which a TEXT column cannot hold: keep its UTF-8 bytes.
        ALTER TABLE user_data ALTER COLUMN value TYPE BYTEA USING convert_to(value, 'UTF8');
        """,
        """
        CREATE TABLE consume_requests (
            player_id        TEXT NOT NULL REFERENCES players(player_id),
            request_id       TEXT NOT NULL,
            item_instance_id TEXT NOT NULL,
            consume_count    INTEGER NOT NULL,
            remaining_uses   INTEGER NOT NULL,
            created_at       BIGINT NOT NULL,
            PRIMARY KEY (player_id, request_id)
        );
        """,
        """
        -- The periodic prune forgets request ids by age; without this it read the whole table each time.
        CREATE INDEX consume_requests_by_age ON consume_requests(created_at);
        """,
    ];

    /// <summary>
    /// Five entries make this 5; appending a script raises it without a second number to keep in
    /// step.
    /// </summary>
    public static int LatestVersion => Migrations.Length;

    /// <summary>Refuses a database of a newer schema before changing anything, then applies the missing migrations.</summary>
    public static async Task MigrateAsync(NpgsqlDataSource source, bool createIfMissing, CancellationToken ct)
    {
        await using var connection = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
        // This read takes no lock and opens no transaction, so a newer or missing database is
        // turned away before anything is created or waited for.
        var found = await ReadVersionAsync(connection, null, ct).ConfigureAwait(false);
        RefuseNewer(found);
        // Zero stands for no version table or no row in it. An existing older database, say
        // version 2, passes and is upgraded even when createIfMissing is false.
        if (found == 0 && !createIfMissing)
        {
            throw new InvalidOperationException(
                $"No Gloop database in \"{connection.Database}\" on {connection.Host}:{connection.Port}; start the service once with --store postgres to create it.");
        }

        // PostgreSQL rolls back table changes too, so the scripts and the version row take effect
        // together; an exception before the commit disposes the transaction and leaves the old
        // schema.
        await using var tx = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        // The lock belongs to the transaction and ends with its commit or rollback, so there is no
        // unlock to forget on an error path.
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@lock);", connection, tx))
        {
            lockCmd.Parameters.AddWithValue("lock", MigrationLock);
            await lockCmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // Read again under the lock: another instance may have migrated meanwhile.
        var version = await ReadVersionAsync(connection, tx, ct).ConfigureAwait(false);
        // A newer instance may have held the lock first and moved the schema past LatestVersion,
        // so the earlier check does not cover this point.
        RefuseNewer(version);
        // Another instance did the work, or there was none; the commit just ends the transaction
        // and lets the next waiter in.
        if (version == LatestVersion)
        {
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return;
        }

        // The primary key on a column that CHECK forces to TRUE allows a single row at most, so
        // the version cannot become ambiguous.
        await using (var table = new NpgsqlCommand(
                         "CREATE TABLE IF NOT EXISTS gloop_schema (only_row BOOLEAN PRIMARY KEY DEFAULT TRUE CHECK (only_row), version INTEGER NOT NULL);",
                         connection, tx))
        {
            await table.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // From version 3 this runs entries 3 and 4; from version 0 it runs the whole list.
        for (var next = version; next < LatestVersion; next++)
        {
            await using var cmd = new NpgsqlCommand(Migrations[next], connection, tx);
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        // A new database has no row and gets one inserted; an upgraded one conflicts on only_row
        // and has its version overwritten.
        await using (var record = new NpgsqlCommand(
                         "INSERT INTO gloop_schema (only_row, version) VALUES (TRUE, @v) ON CONFLICT (only_row) DO UPDATE SET version = excluded.version;",
                         connection, tx))
        {
            record.Parameters.AddWithValue("v", LatestVersion);
            await record.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    private static void RefuseNewer(int version)
    {
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database has schema version {version}, newer than this service knows ({LatestVersion}); refusing to touch it.");
        }
    }

    /// <summary>
    /// Asks to_regclass first because it yields NULL for an unknown table, whereas selecting from a
    /// missing table raises an error and would abort the surrounding transaction. The tx is null
    /// for the read made before the transaction starts.
    /// </summary>
    private static async Task<int> ReadVersionAsync(NpgsqlConnection connection, NpgsqlTransaction? tx, CancellationToken ct)
    {
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('gloop_schema') IS NOT NULL;", connection, tx))
        {
            if (!(bool)(await exists.ExecuteScalarAsync(ct).ConfigureAwait(false))!)
            {
                return 0;
            }
        }

        // A table without a row gives a null scalar, which fails the type test and counts as
        // version 0.
        await using var read = new NpgsqlCommand("SELECT version FROM gloop_schema;", connection, tx);
        return await read.ExecuteScalarAsync(ct).ConfigureAwait(false) is int version ? version : 0;
    }
}
