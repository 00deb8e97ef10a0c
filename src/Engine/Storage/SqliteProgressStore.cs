using CheckpointRush.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// The progress store kept in one SQLite file (<c>progress.db</c>). Every value is loaded into memory when
/// the store opens and reads come from there; a changed value is committed before <see cref="SetInt"/> or
/// <see cref="SetString"/> returns (WAL journal, synchronous FULL), and writing the value already stored
/// runs no SQL at all. Integers and strings live in two tables, so one key may hold one of each.
/// </summary>
/// <remarks>
/// Open it through <see cref="ProgressStoreOpener.Open"/>, which holds the folder's lock file, checks the
/// file and moves a damaged one aside. Only <see cref="GetInt"/> and <see cref="GetString"/> are meant for
/// per-frame use: they are dictionary look-ups and allocate nothing. Writes that change a value are rare
/// (a run's end, a purchase) and cost a disk sync each. If the disk refuses a write, the value stays in
/// memory, one error line is logged, <see cref="SaveProblem"/> says why, and the next write or
/// <see cref="RetrySave"/> that succeeds writes every value again so the file catches up; closing the
/// store tries once more.
/// </remarks>
public sealed partial class SqliteProgressStore : IProgressStore
{
    /// <inheritdoc cref="ProgressFile.SchemaVersion"/>
    internal const int SchemaVersion = ProgressFile.SchemaVersion;

    /// <inheritdoc cref="ProgressFile.JournalFrames"/>
    internal const int JournalFrames = ProgressFile.JournalFrames;

    private const string IntTable = ProgressFile.IntTable;
    private const string TextTable = ProgressFile.TextTable;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setString;
    private readonly GameLog _log;
    private readonly FileStream? _folderLock;
    private string? _problem;
    private bool _disposed;

    private SqliteProgressStore(string path, SqliteConnection connection, GameLog log, FileStream? folderLock)
    {
        FilePath = path;
        _connection = connection;
        _log = log;
        _folderLock = folderLock;
        _setInt = Prepare($"INSERT INTO {IntTable}(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _setString = Prepare($"INSERT INTO {TextTable}(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Number of SQL write statements run since the store opened; unchanged writes add none.</summary>
    internal int WriteStatements { get; private set; }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>, checks it and loads every value.
    /// Throws <see cref="ProgressFileDamagedException"/> when the file is not a readable progress database
    /// and <see cref="SqliteException"/> or <see cref="IOException"/> for other failures (a folder that
    /// cannot be written, a full disk). The store takes ownership of <paramref name="folderLock"/> and
    /// releases it when disposed; when opening fails, the caller still owns it. <paramref name="busySeconds"/>
    /// is how long a write waits for a database that something else has locked before it counts as failed;
    /// the opening itself waits <paramref name="openBusySeconds"/>, when given, instead.
    /// </summary>
    /// <remarks>
    /// An existing file is checked through a read-only connection first, so that a damaged file and its
    /// journal are left exactly as they were: a writing connection would replay, checkpoint or delete the
    /// journal of a file that is about to be moved aside.
    /// </remarks>
    internal static SqliteProgressStore Open(string path, GameLog log, FileStream? folderLock, int busySeconds = ProgressStoreOpener.BusySeconds, int? openBusySeconds = null)
    {
        var opening = openBusySeconds ?? busySeconds;
        if (File.Exists(path))
        {
            ProgressFile.CheckExisting(path, opening);
        }

        var connection = new SqliteConnection(ProgressFile.ConnectionString(path, SqliteOpenMode.ReadWriteCreate, opening));
        SqliteProgressStore? store = null;
        try
        {
            connection.Open();
            ProgressFile.SetUp(connection);
            store = new SqliteProgressStore(path, connection, log, folderLock);
            store.Load();
            connection.DefaultTimeout = busySeconds;
            store._setInt.CommandTimeout = busySeconds;
            store._setString.CommandTimeout = busySeconds;
            return store;
        }
        catch (SqliteException e) when (ProgressFile.IsDamage(e))
        {
            Dispose(store, connection);
            throw new ProgressFileDamagedException(e.Message, e);
        }
        catch
        {
            Dispose(store, connection);
            throw;
        }

        static void Dispose(SqliteProgressStore? store, SqliteConnection connection)
        {
            if (store is not null)
            {
                store._setInt.Dispose();
                store._setString.Dispose();
            }

            connection.Dispose();
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    /// <inheritdoc/>
    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        Persist(_setInt, key, value);
    }

    /// <inheritdoc/>
    public void SetInts(string firstKey, int firstValue, string secondKey, int secondValue)
    {
        ArgumentNullException.ThrowIfNull(firstKey);
        ArgumentNullException.ThrowIfNull(secondKey);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _ints[firstKey] = firstValue;
        _ints[secondKey] = secondValue;
        try
        {
            if (_problem is not null)
            {
                RewriteAll();
            }
            else
            {
                using var transaction = _connection.BeginTransaction();
                _setInt.Transaction = transaction;
                try
                {
                    _setInt.Parameters[0].Value = firstKey;
                    _setInt.Parameters[1].Value = firstValue;
                    _setInt.ExecuteNonQuery();
                    _setInt.Parameters[0].Value = secondKey;
                    _setInt.Parameters[1].Value = secondValue;
                    _setInt.ExecuteNonQuery();
                    WriteStatements += 2;
                    transaction.Commit();
                }
                finally
                {
                    _setInt.Transaction = null;
                }
            }

            Recovered();
        }
        catch (SqliteException e)
        {
            // The transaction rolled back: the file keeps both old values, memory both new ones, and the
            // next write that works saves everything.
            Failed(e);
        }
    }

    /// <inheritdoc/>
    public void Write(ProgressChanges changes) => Write(changes, also: null);

    /// <summary>
    /// Writes <paramref name="changes"/> and whatever <paramref name="also"/> writes in the same transaction
    /// (a run's record beside the coins it earned): the file holds all of it or none. False when the disk
    /// refused it: memory holds the new values, and the next write that works saves them, without what
    /// <paramref name="also"/> wrote.
    /// </summary>
    internal bool Write(ProgressChanges changes, Action<SqliteTransaction>? also)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var ints = new List<KeyValuePair<string, int>>(changes.Ints.Count);
        foreach (var change in changes.Ints)
        {
            if (!_ints.TryGetValue(change.Key, out var old) || old != change.Value)
            {
                ints.Add(change);
                _ints[change.Key] = change.Value;
            }
        }

        var strings = new List<KeyValuePair<string, string>>(changes.Strings.Count);
        foreach (var change in changes.Strings)
        {
            if (!_strings.TryGetValue(change.Key, out var old) || old != change.Value)
            {
                strings.Add(change);
                _strings[change.Key] = change.Value;
            }
        }

        if (ints.Count == 0 && strings.Count == 0 && also is null)
        {
            return true;
        }

        try
        {
            if (_problem is not null)
            {
                RewriteAll(also);
            }
            else
            {
                using var transaction = _connection.BeginTransaction();
                WriteRows(transaction, ints, strings, also);
            }

            Recovered();
            return true;
        }
        catch (SqliteException e)
        {
            // Rolled back as a whole; memory keeps the new values for the next write that works.
            Failed(e);
            return false;
        }
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings[key] = value;
        Persist(_setString, key, value);
    }

    /// <inheritdoc/>
    public IReadOnlyList<ProgressEntry> Entries() => ProgressEntry.Listing(_ints, _strings);

    /// <inheritdoc/>
    public void Clear()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _ints.Clear();
        _strings.Clear();
        try
        {
            RewriteAll();
            Recovered();
        }
        catch (SqliteException e)
        {
            Failed(e);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        RetrySave();
        if (_problem is not null)
        {
            _log.Error($"Progress could not be saved to {FilePath} before closing ({_problem}); the changes of this session since then are lost.");
        }

        _disposed = true;
        _setInt.Dispose();
        _setString.Dispose();
        _connection.Dispose();
        _folderLock?.Dispose();
    }

    private void Load()
    {
        using (var command = _connection.CreateCommand())
        {
            command.CommandText = $"SELECT key, value FROM {IntTable}";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                var value = reader.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue)
                {
                    // Only an outside edit can put this here; the next write of the key replaces it.
                    _log.Warn($"Progress file {FilePath}: the integer under \"{key}\" is out of range ({value}); it reads 0.");
                    continue;
                }

                _ints[key] = (int)value;
            }
        }

        using (var command = _connection.CreateCommand())
        {
            command.CommandText = $"SELECT key, value FROM {TextTable}";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                _strings[reader.GetString(0)] = reader.GetString(1);
            }
        }
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$value", sql.Contains(TextTable, StringComparison.Ordinal) ? SqliteType.Text : SqliteType.Integer);
        command.Prepare();
        return command;
    }

    private void Persist(SqliteCommand command, string key, object value)
    {
        try
        {
            if (_problem is not null)
            {
                // An earlier write was refused: bring the whole file up to date with memory.
                RewriteAll();
            }
            else
            {
                command.Parameters[0].Value = key;
                command.Parameters[1].Value = value;
                command.ExecuteNonQuery();
                WriteStatements++;
            }

            Recovered();
        }
        catch (SqliteException e)
        {
            Failed(e);
        }
    }

    // Writes the rows and whatever else belongs to the same change inside the transaction, and commits it.
    private void WriteRows(SqliteTransaction transaction, IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings, Action<SqliteTransaction>? also)
    {
        _setInt.Transaction = transaction;
        _setString.Transaction = transaction;
        try
        {
            foreach (var (k, v) in ints)
            {
                _setInt.Parameters[0].Value = k;
                _setInt.Parameters[1].Value = v;
                _setInt.ExecuteNonQuery();
                WriteStatements++;
            }

            foreach (var (k, v) in strings)
            {
                _setString.Parameters[0].Value = k;
                _setString.Parameters[1].Value = v;
                _setString.ExecuteNonQuery();
                WriteStatements++;
            }

            also?.Invoke(transaction);
            transaction.Commit();
        }
        finally
        {
            _setInt.Transaction = null;
            _setString.Transaction = null;
        }
    }

    /// <inheritdoc cref="ProgressFile.TryReadOnly"/>
    internal static (Dictionary<string, int> Ints, Dictionary<string, string> Strings)? TryReadOnly(string path) => ProgressFile.TryReadOnly(path);
}

/// <summary>The progress file is not a database, fails its integrity check, or has a layout this game cannot read.</summary>
public sealed class ProgressFileDamagedException : Exception
{
    /// <summary>Creates the exception with the reason the file cannot be used.</summary>
    public ProgressFileDamagedException(string message) : base(message) { }

    /// <summary>Creates the exception with the reason and the underlying failure.</summary>
    public ProgressFileDamagedException(string message, Exception inner) : base(message, inner) { }

    /// <summary>Creates the exception with a general message.</summary>
    public ProgressFileDamagedException() : base("The progress file is damaged.") { }
}
