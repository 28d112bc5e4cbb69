/*
 * Brings a SQLite database up to the table layout this service expects, using a version number
 * kept in the database itself. Migrate reads that number, stops if it is above the length of the
 * migration list, sets the connection's journal and sync modes, then runs each missing script in
 * order. Every script commits together with its new version number, so the number always tells
 * which script comes next. Calling it on an up-to-date database runs no script but still sets the
 * modes.
 */
using Microsoft.Data.Sqlite;

namespace Backend.Storage.Sqlite;

/// <summary>
/// The schema as an ordered list of migrations. The database's user_version counts the migrations
/// applied; each runs in its own transaction, so a crash mid-way leaves the previous version intact.
/// </summary>
internal static class SqliteSchema
{
    /// <summary>
    /// The position is the meaning: the entry at index i takes a database from version i to i + 1.
    /// Add new scripts at the end only. Editing or reordering an entry does not reach databases
    /// already past it, and removing one shifts the numbers of those after it. The CREATE
    /// statements have no IF NOT EXISTS, so a script run twice fails. Each script must end its last
    /// statement with a semicolon, because another statement is appended to it.
    /// </summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE players (
            player_id        TEXT PRIMARY KEY,
            entity_id        TEXT NOT NULL UNIQUE,
            created_at       INTEGER NOT NULL,
            last_login_at    INTEGER,
            banned_until     INTEGER,
            deleted_at       INTEGER,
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
            created_at  INTEGER NOT NULL,
            expires_at  INTEGER NOT NULL
        );
        CREATE INDEX sessions_by_player ON sessions(player_id);
        CREATE TABLE user_data (
            player_id  TEXT NOT NULL REFERENCES players(player_id),
            key        TEXT NOT NULL,
            value      TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        ) WITHOUT ROWID;
        CREATE TABLE title_data (
            key        TEXT PRIMARY KEY,
            value      TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE catalogs (
            catalog_version TEXT PRIMARY KEY,
            updated_at      INTEGER NOT NULL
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
            granted_at       INTEGER NOT NULL
        );
        CREATE INDEX item_instances_by_player ON item_instances(player_id);
        CREATE TABLE player_events (
            event_id   INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id  TEXT NOT NULL REFERENCES players(player_id),
            event_name TEXT NOT NULL,
            body       TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX player_events_by_player ON player_events(player_id, event_id);
        """,
        """
        CREATE TABLE event_counts (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            day       INTEGER NOT NULL,
            count     INTEGER NOT NULL,
            PRIMARY KEY (player_id, day)
        ) WITHOUT ROWID;
        CREATE INDEX sessions_by_expiry ON sessions(expires_at);
        """,
        """
        CREATE TABLE consume_requests (
            player_id        TEXT NOT NULL REFERENCES players(player_id),
            request_id       TEXT NOT NULL,
            item_instance_id TEXT NOT NULL,
            consume_count    INTEGER NOT NULL,
            remaining_uses   INTEGER NOT NULL,
            created_at       INTEGER NOT NULL,
            PRIMARY KEY (player_id, request_id)
        ) WITHOUT ROWID;
        """,
        """
        -- The periodic prune forgets request ids by age; without this it read the whole table each time.
        CREATE INDEX consume_requests_by_age ON consume_requests(created_at);
        """,
    ];

    /// <summary>
    /// Derived from the list, so appending a script raises it without a second edit; the four
    /// entries here give 4.
    /// </summary>
    public static int LatestVersion => Migrations.Length;

    /// <summary>
    /// Refuses a database of a newer schema before changing anything in it (the journal mode is a
    /// change too), then switches it to WAL and applies the missing migrations.
    /// </summary>
    public static void Migrate(SqliteConnection connection)
    {
        var version = ReadVersion(connection);
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database has schema version {version}, newer than this service knows ({LatestVersion}); refusing to touch it.");
        }

        // Runs outside any transaction, since SQLite cannot switch into WAL within one. The
        // synchronous setting belongs to the connection and is not stored in the file, so it is
        // set on every call, even when no migration is due.
        using (var wal = connection.CreateCommand())
        {
            // WAL lasts in the file; it lets readers run beside the one writer.
            wal.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;";
            wal.ExecuteNonQuery();
        }

        // The version doubles as the index of the first missing script. A new database reads 0 and
        // runs indexes 0 to 3; one at version 2 runs indexes 2 and 3 and ends at 4; one at 4 skips
        // the loop.
        for (var next = version; next < LatestVersion; next++)
        {
            using var tx = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = Migrations[next] + $"\nPRAGMA user_version = {next + 1};";
            cmd.ExecuteNonQuery();
            // If the script throws, this is not reached and disposing the transaction rolls it
            // back. Rounds committed earlier stay, so the next call resumes at the failed script.
            tx.Commit();
        }
    }

    private static int ReadVersion(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        // SQLite returns the integer as a boxed long; user_version is a 32-bit field, so the
        // conversion to int cannot overflow.
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
