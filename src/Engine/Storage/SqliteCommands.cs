using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>One-statement commands on an open connection, for the stores that share the progress file.</summary>
internal static class SqliteCommands
{
    /// <summary>Runs <paramref name="sql"/> and returns the first column of its first row.</summary>
    public static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command.ExecuteScalar();
    }

    /// <summary>Runs <paramref name="sql"/>, a statement that returns no rows.</summary>
    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
