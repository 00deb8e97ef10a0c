using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// The progress file's layout and opening: the schema version and the two tables, the checks an existing
/// file passes before a writing connection touches it, the journal set-up of a writing connection, and a
/// read of every value that writes nothing.
/// </summary>
internal static class ProgressFile
{
    /// <summary>Schema version kept in the file's <c>user_version</c>.</summary>
    public const int SchemaVersion = 1;

    /// <summary>Pages the journal holds before it is copied into the file and starts again from its head.</summary>
    public const int JournalFrames = 32;

    /// <summary>The table of integer values.</summary>
    public const string IntTable = "progress_int";

    /// <summary>The table of string values.</summary>
    public const string TextTable = "progress_text";

    /// <summary>How a connection to the file at <paramref name="path"/> opens: never pooled, waiting <paramref name="busySeconds"/> for a lock.</summary>
    public static string ConnectionString(string path, SqliteOpenMode mode, int busySeconds) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = busySeconds }.ToString();

    /// <summary>
    /// Checks an existing file through a read-only connection, leaving it and its journal as they are:
    /// throws <see cref="ProgressFileDamagedException"/> when it is not a progress database this game can
    /// read (no SQLite header, a failed integrity check, an unknown version or table layout). A lock held
    /// by another program is waited for up to <paramref name="busySeconds"/>.
    /// </summary>
    public static void CheckExisting(string path, int busySeconds)
    {
        var length = new FileInfo(path).Length;
        if (length == 0)
        {
            // An empty file is what SQLite itself leaves when it creates a database; with a journal beside
            // it, though, the file was cut short and the journal must be kept.
            var wal = new FileInfo(path + "-wal");
            if (wal.Exists && wal.Length > 0)
            {
                throw new ProgressFileDamagedException("the file is empty but its journal is not");
            }

            return;
        }

        Span<byte> header = stackalloc byte[16];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (length < 512 || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || !header.SequenceEqual("SQLite format 3\0"u8))
            {
                throw new ProgressFileDamagedException("not an SQLite database");
            }
        }

        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly, busySeconds));
        try
        {
            connection.Open();
            var check = SqliteCommands.Scalar(connection, "PRAGMA integrity_check") as string;
            if (check != "ok")
            {
                var found = (check ?? "no answer").ReplaceLineEndings("; ");
                throw new ProgressFileDamagedException("integrity check failed: " + (found.Length > 200 ? found[..200] + "..." : found));
            }

            var version = Convert.ToInt64(SqliteCommands.Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            var tables = Convert.ToInt64(SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            if (version == 0 && tables == 0)
            {
                return;
            }

            if (version != SchemaVersion)
            {
                throw new ProgressFileDamagedException($"unknown layout, version {version}");
            }

            ExpectColumns(connection, IntTable, "INTEGER");
            ExpectColumns(connection, TextTable, "TEXT");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new ProgressFileDamagedException(e.Message, e);
        }
    }

    /// <summary>Sets a writing connection up (WAL journal, synchronous FULL, a short journal kept on close) and creates the tables in a new file.</summary>
    public static void SetUp(SqliteConnection connection)
    {
        var mode = SqliteCommands.Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            // Without WAL a write is not durable the way the store promises; refuse rather than pretend.
            throw new IOException($"the journal could not be switched to WAL (it is {mode})");
        }

        SqliteCommands.Execute(connection, "PRAGMA synchronous = FULL");

        // A commit that makes the journal file longer costs the disk far more than one that rewrites
        // frames already there (the file's new size has to be made durable too): about 2.5 times a plain
        // sync against barely more than one. So the journal is kept short and wraps often, and it stays in
        // place, at its size, when the store closes, so the next session's writes land in it as well. The
        // journal's salts tell stale frames from live ones; nothing of durability changes.
        SqliteCommands.Execute(connection, $"PRAGMA wal_autocheckpoint = {JournalFrames}");
        JournalFile.KeepOnClose(connection);
        var tables = Convert.ToInt64(SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (tables > 0)
        {
            // SQLite opens a file it may not write read-only without a word; find out now, not at the
            // first coin earned.
            SqliteCommands.Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
        }
        else
        {
            using var create = connection.BeginTransaction();
            SqliteCommands.Execute(connection, $"CREATE TABLE {IntTable}(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) STRICT, WITHOUT ROWID", create);
            SqliteCommands.Execute(connection, $"CREATE TABLE {TextTable}(key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) STRICT, WITHOUT ROWID", create);
            SqliteCommands.Execute(connection, $"PRAGMA user_version = {SchemaVersion}", create);
            create.Commit();
        }
    }

    /// <summary>
    /// Reads every value of the database at <paramref name="path"/> without writing anything, for a store
    /// that cannot be opened for writing; null when the file cannot be read as a progress database.
    /// </summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings)? TryReadOnly(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
            {
                return null;
            }

            using var connection = OpenToRead(path);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Convert.ToInt64(SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) == 0)
            {
                return (ints, strings);
            }

            using (var command = connection.CreateCommand())
            {
                command.CommandText = $"SELECT key, value FROM {IntTable}";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var value = reader.GetInt64(1);
                    if (value is >= int.MinValue and <= int.MaxValue)
                    {
                        ints[reader.GetString(0)] = (int)value;
                    }
                }
            }

            using (var command = connection.CreateCommand())
            {
                command.CommandText = $"SELECT key, value FROM {TextTable}";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    strings[reader.GetString(0)] = reader.GetString(1);
                }
            }

            return (ints, strings);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or ProgressFileDamagedException or InvalidCastException)
        {
            return null;
        }
    }

    /// <summary>Whether SQLite found the file itself damaged, rather than the disk or a lock refusing it.</summary>
    public static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SqliteErrorCodes.Corrupt or SqliteErrorCodes.NotADatabase or SqliteErrorCodes.Format;

    private static void ExpectColumns(SqliteConnection connection, string table, string valueType)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type FROM pragma_table_info($table) ORDER BY cid";
        command.Parameters.AddWithValue("$table", table);
        using var reader = command.ExecuteReader();
        var found = new List<string>();
        while (reader.Read())
        {
            found.Add(reader.GetString(0) + " " + reader.GetString(1));
        }

        if (found.Count != 2 || found[0] != "key TEXT" || found[1] != "value " + valueType)
        {
            throw new ProgressFileDamagedException($"table {table} is missing or has an unknown layout");
        }
    }

    // A WAL database in a folder that cannot be written opens for reading only as immutable: SQLite
    // cannot make the shared-memory file it otherwise needs.
    private static SqliteConnection OpenToRead(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly, 5));
        try
        {
            connection.Open();
            _ = SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_schema");
            return connection;
        }
        catch (SqliteException)
        {
            connection.Dispose();
        }

        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly, 5));
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
