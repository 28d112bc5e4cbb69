using Microsoft.Data.Sqlite;

namespace Backend.Storage.Sqlite;

/// <summary>
/// Statements of the hottest writes, compiled once and kept. SQLite compiles a statement's text
/// on every fresh command, which costs more than running the statement on a small table. Only the
/// writer may use this, and only from inside its work: the writer runs one piece of work at a time,
/// so a kept command is never shared by two threads.
/// </summary>
internal sealed class SqliteStatements : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _kept = new(StringComparer.Ordinal);

    /// <summary>The kept command for <paramref name="sql"/> on this connection and transaction, with these parameters bound.</summary>
    public SqliteCommand Prepare(SqliteConnection connection, SqliteTransaction tx, string sql, params (string Name, object? Value)[] parameters)
    {
        if (!_kept.TryGetValue(sql, out var command) || command.Connection != connection)
        {
            command?.Dispose();
            command = connection.CreateCommand();
            command.CommandText = sql;
            _kept[sql] = command;
        }

        command.Transaction = tx;
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    public int Execute(SqliteConnection connection, SqliteTransaction tx, string sql, params (string Name, object? Value)[] parameters) =>
        Prepare(connection, tx, sql, parameters).ExecuteNonQuery();

    public void Dispose()
    {
        foreach (var command in _kept.Values)
        {
            command.Dispose();
        }

        _kept.Clear();
    }
}
