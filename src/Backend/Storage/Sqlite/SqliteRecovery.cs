using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Backend.Storage.Sqlite;

/// <summary>What one table gave back when a damaged database was recovered.</summary>
public sealed record RecoveredTable(string Name, long RowsCopied, bool Complete);

/// <summary>The outcome of <see cref="SqliteRecovery.Recover"/>.</summary>
/// <param name="DamagedCopyPath">Where the damaged file now lies, untouched.</param>
/// <param name="Tables">Every table of the schema, in order; a table the damage hid entirely has no rows and is not complete.</param>
/// <param name="RowsDropped">Recovered rows left out because what they belong to was lost (a player's data without the player).</param>
public sealed record SqliteRecoveryReport(string DamagedCopyPath, IReadOnlyList<RecoveredTable> Tables, long RowsDropped)
{
    public long RowsCopied => Tables.Sum(t => t.RowsCopied);

    /// <summary>Every table was read to its end.</summary>
    public bool Complete => Tables.All(t => t.Complete) && RowsDropped == 0;

    public override string ToString() => RowsCopied == 0 && !Tables.Any(t => t.Complete)
        ? "nothing could be read"
        : string.Join(", ", Tables.Select(t => t.Name + " " + t.RowsCopied.ToString(CultureInfo.InvariantCulture) + (t.Complete ? "" : " (partly)")))
        + (RowsDropped > 0 ? "; " + RowsDropped.ToString(CultureInfo.InvariantCulture) + " rows dropped without their owner" : "");
}

/// <summary>
/// Finds damage in a store's database file and rebuilds the file from what SQLite can still read. The
/// damaged file (with its journal) is moved aside, never deleted or written to; the rows are read from a
/// scratch copy of it, table by table and row by row, into a fresh database with the current schema, so a
/// bad page costs the rows on it and not the whole table. Reading skips ahead past a page that fails.
/// </summary>
public static class SqliteRecovery
{
    private const string WalSuffix = "-wal";
    private const string ShmSuffix = "-shm";

    // Each failed start costs one seek; this bounds the work on a file that is damaged throughout.
    private const int MaxFailuresPerTable = 1_000;

    /// <summary>
    /// What is wrong with the database at <paramref name="databasePath"/>, or null when it is healthy or
    /// does not exist. Reads the whole file (SQLite's quick_check); writes nothing.
    /// </summary>
    public static string? FindDamage(string databasePath)
    {
        var path = Path.GetFullPath(databasePath);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            // Read-only: a damaged file must stay exactly as it was found.
            using var connection = Open(path, SqliteOpenMode.ReadOnly);
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check(5);";
            using var r = cmd.ExecuteReader();
            var problems = new List<string>();
            while (r.Read())
            {
                problems.Add(r.GetString(0));
            }

            return problems is ["ok"] ? null : string.Join("; ", problems);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
        catch (SqliteException)
        {
            // Not a sign of damage (the file is locked or cannot be opened read-only): the store's own open decides.
            return null;
        }
    }

    /// <summary>True for the errors by which SQLite reports a damaged file or one that is not a database.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    /// <summary>
    /// Moves the damaged database aside and builds a fresh one in its place from what can still be read.
    /// The fresh file is complete before it takes the damaged one's name, so an interruption leaves either
    /// no database (the service then starts empty) or the recovered one.
    /// </summary>
    public static SqliteRecoveryReport Recover(string databasePath)
    {
        var path = Path.GetFullPath(databasePath);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        // The journal goes with the file under the matching name, so the aside copy opens as it stood.
        File.Move(path, aside);
        MoveIfPresent(path + WalSuffix, aside + WalSuffix);
        MoveIfPresent(path + ShmSuffix, aside + ShmSuffix);

        var scratch = path + ".reading";
        var fresh = path + ".recovering";
        try
        {
            DeleteSet(scratch);
            DeleteSet(fresh);
            File.Copy(aside, scratch);
            CopyIfPresent(aside + WalSuffix, scratch + WalSuffix);

            SqliteRecoveryReport report;
            // The rebuilt file takes the damaged one's place and holds the same hashes: owner only, as a new one is.
            SqliteBackendStore.CreateOwnerOnly(fresh);
            using (var target = Open(fresh, SqliteOpenMode.ReadWriteCreate))
            {
                SqliteSchema.Migrate(target);
                report = CopyRows(scratch, target, aside);
                using var checkpoint = target.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                checkpoint.ExecuteNonQuery();
            }

            File.Move(fresh, path);
            DeleteIfPresent(fresh + WalSuffix);
            DeleteIfPresent(fresh + ShmSuffix);
            return report;
        }
        finally
        {
            DeleteSet(scratch);
            DeleteSet(fresh);
        }
    }

    private static SqliteRecoveryReport CopyRows(string scratch, SqliteConnection target, string aside)
    {
        var tables = new List<RecoveredTable>();
        using var source = TryOpenForReading(scratch);
        using (var off = target.CreateCommand())
        {
            // Rows are copied in the schema's order, but a damaged parent table may have lost rows; owners are checked after.
            off.CommandText = "PRAGMA foreign_keys=OFF;";
            off.ExecuteNonQuery();
        }

        long dropped;
        using (var tx = target.BeginTransaction())
        {
            foreach (var (table, withoutRowId) in Tables(target, tx))
            {
                var columns = Columns(target, tx, table);
                tables.Add(source is null
                    ? new RecoveredTable(table, 0, false)
                    : CopyTable(source, target, tx, table, columns, withoutRowId));
            }

            dropped = DropOrphans(target, tx);
            tx.Commit();
        }

        return new SqliteRecoveryReport(aside, tables, dropped);
    }

    private static SqliteConnection? TryOpenForReading(string path)
    {
        try
        {
            var connection = Open(path, SqliteOpenMode.ReadWrite);
            using var cmd = connection.CreateCommand();
            // A schema entry that no longer parses must not keep the readable tables from being opened.
            cmd.CommandText = "PRAGMA writable_schema=ON; SELECT count(*) FROM sqlite_master;";
            cmd.ExecuteScalar();
            return connection;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // Not even the list of tables can be read: nothing to recover.
            return null;
        }
    }

    /// <summary>The schema's tables, in the order they were created (parents before the tables that refer to them).</summary>
    private static List<(string Name, bool WithoutRowId)> Tables(SqliteConnection c, SqliteTransaction tx)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY rowid;";
        using var r = cmd.ExecuteReader();
        var tables = new List<(string, bool)>();
        while (r.Read())
        {
            tables.Add((r.GetString(0), r.GetString(1).Contains("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase)));
        }

        return tables;
    }

    private static List<string> Columns(SqliteConnection c, SqliteTransaction? tx, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT name FROM pragma_table_info({Literal(table)});";
        using var r = cmd.ExecuteReader();
        var columns = new List<string>();
        while (r.Read())
        {
            columns.Add(r.GetString(0));
        }

        return columns;
    }

    private static RecoveredTable CopyTable(
        SqliteConnection source, SqliteConnection target, SqliteTransaction tx, string table, List<string> columns, bool withoutRowId)
    {
        // Only columns both sides have: an older damaged file may lack newer ones, which then take their defaults.
        List<string> shared;
        try
        {
            var present = Columns(source, null, table);
            shared = columns.Where(present.Contains).ToList();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return new RecoveredTable(table, 0, false);
        }

        if (shared.Count == 0)
        {
            return new RecoveredTable(table, 0, false);
        }

        var list = string.Join(", ", shared.Select(Identifier));
        using var insert = target.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = $"INSERT OR IGNORE INTO {Identifier(table)} ({list}) VALUES ({string.Join(", ", shared.Select((_, i) => "$p" + i.ToString(CultureInfo.InvariantCulture)))});";
        // No declared type: each value binds as what it was read as (integer, text, blob or null).
        var parameters = shared.Select((_, i) => insert.Parameters.Add(new SqliteParameter { ParameterName = "$p" + i.ToString(CultureInfo.InvariantCulture) })).ToArray();

        long CopyRow(SqliteDataReader r, int offset)
        {
            for (var i = 0; i < parameters.Length; i++)
            {
                parameters[i].Value = r.IsDBNull(i + offset) ? DBNull.Value : r.GetValue(i + offset);
            }

            return insert.ExecuteNonQuery();
        }

        var name = Identifier(table);
        if (withoutRowId)
        {
            var key = PrimaryKey(target, tx, table).Where(shared.Contains).Select(Identifier).ToList();
            return CopyInKeyOrder(source, table, $"SELECT {list} FROM {name}", key, CopyRow);
        }

        return CopyInRowIdOrder(source, table, list, CopyRow);
    }

    /// <summary>
    /// Copies a table in rowid order. Where a page fails, the scan starts again after the last good row,
    /// by a range on rowid, so SQLite seeks past the bad page instead of scanning into it again.
    /// </summary>
    private static RecoveredTable CopyInRowIdOrder(SqliteConnection source, string table, string list, Func<SqliteDataReader, int, long> copyRow)
    {
        var name = Identifier(table);
        long copied = 0;
        var complete = true;
        long? after = null;
        var failures = 0;
        var skip = 0;
        long? failedFrom = null;
        while (true)
        {
            using var select = source.CreateCommand();
            select.CommandText = after is null
                ? $"SELECT rowid, {list} FROM {name} ORDER BY rowid;"
                : $"SELECT rowid, {list} FROM {name} WHERE rowid > $after ORDER BY rowid;";
            if (after is { } start)
            {
                select.Parameters.AddWithValue("$after", start);
            }

            long? lastRead = null;
            try
            {
                using var r = select.ExecuteReader();
                while (r.Read())
                {
                    lastRead = r.GetInt64(0);
                    copied += copyRow(r, 1);
                }

                return new RecoveredTable(table, copied, complete);
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                complete = false;
                if (++failures > MaxFailuresPerTable)
                {
                    return new RecoveredTable(table, copied, false);
                }

                if (lastRead is not null)
                {
                    // Rows were read up to the bad page: start again just after the last good one.
                    after = lastRead;
                    skip = 0;
                    failedFrom = null;
                }
                else if (skip < 62)
                {
                    // Starting there fails at once: jump ahead 1, 2, 4, … rows until a page reads again, so
                    // few good rows beyond the bad page are passed over.
                    failedFrom ??= after ?? 0;
                    after = failedFrom + (1L << skip++);
                }
                else
                {
                    return new RecoveredTable(table, copied, false);
                }
            }
        }
    }

    /// <summary>
    /// Copies a table without rowids in key order; where a page fails, it reads again from the other end,
    /// so only the rows between the first and the last bad page are lost.
    /// </summary>
    private static RecoveredTable CopyInKeyOrder(
        SqliteConnection source, string table, string select, List<string> key, Func<SqliteDataReader, int, long> copyRow)
    {
        long copied = 0;
        foreach (var direction in new[] { "ASC", "DESC" })
        {
            var order = string.Join(", ", key.Select(column => column + " " + direction));
            try
            {
                using var cmd = source.CreateCommand();
                cmd.CommandText = key.Count == 0 ? select + ";" : $"{select} ORDER BY {order};";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    copied += copyRow(r, 0);
                }

                return new RecoveredTable(table, copied, direction == "ASC");
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                if (key.Count == 0)
                {
                    break;
                }
            }
        }

        return new RecoveredTable(table, copied, false);
    }

    private static List<string> PrimaryKey(SqliteConnection c, SqliteTransaction tx, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT name FROM pragma_table_info({Literal(table)}) WHERE pk > 0 ORDER BY pk;";
        using var r = cmd.ExecuteReader();
        var columns = new List<string>();
        while (r.Read())
        {
            columns.Add(r.GetString(0));
        }

        return columns;
    }

    /// <summary>Deletes recovered rows whose owner did not survive (for example a device whose player was lost).</summary>
    private static long DropOrphans(SqliteConnection c, SqliteTransaction tx)
    {
        long dropped = 0;
        foreach (var (table, _) in Tables(c, tx))
        {
            var keys = new List<(string Parent, string From, string To)>();
            using (var cmd = c.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = $"SELECT \"table\", \"from\", \"to\" FROM pragma_foreign_key_list({Literal(table)});";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    keys.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
                }
            }

            foreach (var (parent, from, to) in keys)
            {
                using var delete = c.CreateCommand();
                delete.Transaction = tx;
                delete.CommandText =
                    $"DELETE FROM {Identifier(table)} WHERE {Identifier(from)} IS NOT NULL AND {Identifier(from)} NOT IN (SELECT {Identifier(to)} FROM {Identifier(parent)});";
                dropped += delete.ExecuteNonQuery();
            }
        }

        return dropped;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    // Names come from the schema itself, never from a request; they are still quoted as identifiers.
    private static string Identifier(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Literal(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";

    private static void MoveIfPresent(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Move(from, to);
        }
    }

    private static void CopyIfPresent(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Copy(from, to);
        }
    }

    private static void DeleteIfPresent(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static void DeleteSet(string path)
    {
        DeleteIfPresent(path);
        DeleteIfPresent(path + WalSuffix);
        DeleteIfPresent(path + ShmSuffix);
    }
}
