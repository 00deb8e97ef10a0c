using System.Globalization;
using CheckpointRush.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// The best completed run of one level with one vehicle: its time from the first frame of driving to the
/// end point, the time at each checkpoint, the score, when it was driven, and the replay file it left
/// (a name in the data folder's replays folder, "" when it left none), and the checksum of the course file
/// it was driven on ("" for a record kept before records knew their course).
/// </summary>
public sealed record RunRecord(int Level, int Vehicle, int TimeMs, IReadOnlyList<int> SplitsMs, int Score, DateTimeOffset Date, string Replay = "", string Course = "")
{
    /// <summary>The name of the record in listings: <c>best.L.V</c>.</summary>
    public string Name => string.Create(CultureInfo.InvariantCulture, $"best.{Level}.{Vehicle}");

    /// <summary>The time in seconds, for listings: one decimal, rounded down so 72.45 s never shows as a better 72.5.</summary>
    public string Seconds => FormatSeconds(TimeMs);

    /// <summary><paramref name="ms"/> milliseconds as seconds with one decimal, rounded down (72400 gives "72.4").</summary>
    public static string FormatSeconds(int ms) =>
        (Math.Floor(ms / 100.0) / 10.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether this run beats <paramref name="best"/>: a missing best, or one driven on another course (an
    /// edited file), is beaten by any run; on the same course a tie keeps the older.
    /// </summary>
    public bool Beats(RunRecord? best) => best is null || !best.IsFor(Course) || TimeMs < best.TimeMs;

    /// <summary>
    /// Whether this is the record of the course whose file has the checksum <paramref name="course"/>. A record
    /// that names no course was kept before records knew theirs, on a shipped level's file: it stays the
    /// record of its level until a run on a course of another checksum replaces it.
    /// </summary>
    public bool IsFor(string course) => Course.Length == 0 || course.Length == 0 || Course == course;
}

/// <summary>What offering a completed run to the record book found.</summary>
/// <param name="Run">The run offered.</param>
/// <param name="PreviousBest">The record before the offer, or null when there was none on the run's course file.</param>
/// <param name="IsRecord">Whether the run is now the record.</param>
public sealed record RecordOffer(RunRecord Run, RunRecord? PreviousBest, bool IsRecord);

/// <summary>
/// The best run for every level and vehicle. Reads come from memory; a new record is committed before
/// <see cref="Offer(RunRecord)"/> returns.
/// </summary>
public interface IRunRecords : IDisposable
{
    /// <summary>The record of <paramref name="level"/> with <paramref name="vehicle"/>, or null.</summary>
    RunRecord? Best(int level, int vehicle);

    /// <summary>Every record, by level then vehicle.</summary>
    IReadOnlyList<RunRecord> All();

    /// <summary>Keeps <paramref name="run"/> when it beats the record of its level and vehicle.</summary>
    RecordOffer Offer(RunRecord run);

    /// <summary>
    /// Offers <paramref name="run"/> as <see cref="Offer(RunRecord)"/> does and writes <paramref name="changes"/>
    /// to <paramref name="store"/> as one change with the new record, where the two share a file (the end of
    /// a run: its result, coins and unlock with its record). Records that do not say otherwise write the
    /// changes first and the record after.
    /// </summary>
    RecordOffer Offer(RunRecord run, IProgressStore store, ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Write(changes);
        return Offer(run);
    }

    /// <summary>Removes every record.</summary>
    void Clear();
}

/// <summary>Records kept in memory: tests, and sessions whose progress is not kept either.</summary>
public class MemoryRunRecords : IRunRecords
{
    private readonly SortedDictionary<(int Level, int Vehicle), RunRecord> _best = [];

    /// <inheritdoc/>
    public RunRecord? Best(int level, int vehicle) => _best.GetValueOrDefault((level, vehicle));

    /// <inheritdoc/>
    public IReadOnlyList<RunRecord> All() => [.. _best.Values];

    /// <inheritdoc/>
    public RecordOffer Offer(RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var old = Best(run.Level, run.Vehicle);
        var better = run.Beats(old);
        if (better)
        {
            Keep(run);
            _best[(run.Level, run.Vehicle)] = run;
        }

        // A record of another course file is no previous best of this one: the run starts the course's record.
        return new RecordOffer(run, old is not null && old.IsFor(run.Course) ? old : null, better);
    }

    /// <inheritdoc/>
    public RecordOffer Offer(RunRecord run, IProgressStore store, ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(changes);
        var old = Best(run.Level, run.Vehicle);
        var better = run.Beats(old);
        KeepWith(better ? run : null, store, changes);
        if (better)
        {
            _best[(run.Level, run.Vehicle)] = run;
        }

        // A record of another course file is no previous best of this one: the run starts the course's record.
        return new RecordOffer(run, old is not null && old.IsFor(run.Course) ? old : null, better);
    }

    /// <inheritdoc/>
    public void Clear()
    {
        ClearKept();
        _best.Clear();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads a record read from elsewhere, without writing it anywhere.</summary>
    protected void Load(RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        _best[(run.Level, run.Vehicle)] = run;
    }

    /// <summary>Writes a new record where it is kept; memory only does nothing.</summary>
    protected virtual void Keep(RunRecord run) { }

    /// <summary>
    /// Writes <paramref name="changes"/> to <paramref name="store"/> and the new record <paramref name="run"/>
    /// (null when the run is no record) where it is kept: here the changes first, then the record.
    /// </summary>
    protected virtual void KeepWith(RunRecord? run, IProgressStore store, ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Write(changes);
        if (run is not null)
        {
            Keep(run);
        }
    }

    /// <summary>Clears the records where they are kept; memory only does nothing.</summary>
    protected virtual void ClearKept() { }

    /// <summary>Releases what the records hold.</summary>
    protected virtual void Dispose(bool disposing) { }
}

/// <summary>
/// The records in their own table of <c>progress.db</c>, beside the progress keys, with their own schema
/// version so the keys' layout is left exactly as it is. Each new record is one transaction on a WAL
/// journal with synchronous FULL, as the progress store writes, so a record that was shown as kept
/// survives the process being killed the moment after.
/// </summary>
/// <remarks>
/// A disk that refuses a write leaves the record in memory for the session with one log line. A records
/// table written by a later version of the game is left untouched: its records are not read and new
/// ones stay in memory, so going back to an older game never loses the newer records.
/// </remarks>
public sealed class SqliteRunRecords : MemoryRunRecords
{
    /// <summary>The version of the records table's layout, kept in <c>run_records_schema</c>.</summary>
    /// <remarks>Layout 2 added the course checksum of each record; a file of layout 1 is brought up to it when opened.</remarks>
    public const int SchemaVersion = 2;

    private readonly SqliteConnection _connection;
    private readonly GameLog _log;
    private readonly string _path;
    private readonly bool _readOnly;

    // The progress store of the same file, whose transaction a run's record can join.
    private SqliteProgressStore? _store;

    private SqliteRunRecords(string path, SqliteConnection connection, GameLog log, bool readOnly)
    {
        _path = path;
        _connection = connection;
        _log = log;
        _readOnly = readOnly;
    }

    /// <summary>
    /// The records of the progress file at <paramref name="path"/>, creating their table when it has none
    /// (unless <paramref name="create"/> is false: then a file without one gives no records and is not
    /// written). When the file cannot be opened, the records are kept in memory after one log line.
    /// </summary>
    public static IRunRecords Open(string path, GameLog log, bool create = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 30 }.ToString());
        try
        {
            connection.Open();
            if (!create && Convert.ToInt64(SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'run_records_schema'", null), CultureInfo.InvariantCulture) == 0)
            {
                connection.Dispose();
                return new MemoryRunRecords();
            }

            SqliteCommands.Execute(connection, "PRAGMA journal_mode = WAL");
            SqliteCommands.Execute(connection, "PRAGMA synchronous = FULL");
            var version = SetUp(connection);
            var readOnly = version != SchemaVersion;
            if (readOnly)
            {
                log.Warn($"The records in {path} are of a newer game (layout {version}); they are left as they are, and this session's records are not kept.");
            }

            var records = new SqliteRunRecords(path, connection, log, readOnly);
            if (!readOnly)
            {
                records.LoadAll();
            }

            return records;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            log.Warn($"Records will not be kept this session: {path} cannot be opened ({e.Message}).");
            return new MemoryRunRecords();
        }
    }

    /// <summary>The records that belong with <paramref name="store"/>: in its file, or in memory when it keeps none.</summary>
    public static IRunRecords For(IProgressStore store, GameLog log, bool create = true)
    {
        if (store is not SqliteProgressStore sqlite)
        {
            return new MemoryRunRecords();
        }

        var records = Open(sqlite.FilePath, log, create);
        if (records is SqliteRunRecords kept)
        {
            kept._store = sqlite;
        }

        return records;
    }

    private static long SetUp(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        SqliteCommands.Execute(connection, "CREATE TABLE IF NOT EXISTS run_records_schema(version INTEGER NOT NULL) STRICT", transaction);
        var found = SqliteCommands.Scalar(connection, "SELECT max(version) FROM run_records_schema", transaction);
        if (found is null or DBNull)
        {
            SqliteCommands.Execute(connection, $"INSERT INTO run_records_schema(version) VALUES ({SchemaVersion})", transaction);
            SqliteCommands.Execute(connection,
                "CREATE TABLE IF NOT EXISTS run_records(level INTEGER NOT NULL, vehicle INTEGER NOT NULL, time_ms INTEGER NOT NULL, " +
                "splits_ms TEXT NOT NULL, score INTEGER NOT NULL, date TEXT NOT NULL, replay TEXT NOT NULL, course TEXT NOT NULL DEFAULT '', " +
                "PRIMARY KEY(level, vehicle)) STRICT, WITHOUT ROWID",
                transaction);
            transaction.Commit();
            return SchemaVersion;
        }

        var version = Convert.ToInt64(found, CultureInfo.InvariantCulture);
        if (version == 1)
        {
            // The records of layout 1 keep their rows and name no course: each stays its level's record
            // until a run on an edited course file replaces it.
            SqliteCommands.Execute(connection, "ALTER TABLE run_records ADD COLUMN course TEXT NOT NULL DEFAULT ''", transaction);
            SqliteCommands.Execute(connection, $"UPDATE run_records_schema SET version = {SchemaVersion}", transaction);
            version = SchemaVersion;
        }

        transaction.Commit();
        return version;
    }

    /// <inheritdoc/>
    protected override void Keep(RunRecord run)
    {
        if (_readOnly)
        {
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction();
            Insert(transaction, run);
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not save the record {run.Name} to {_path}: {e.Message}. It is kept for this session only.");
        }
    }

    /// <inheritdoc/>
    protected override void KeepWith(RunRecord? run, IProgressStore store, ProgressChanges changes)
    {
        if (_readOnly || _store is null || !ReferenceEquals(store, _store))
        {
            base.KeepWith(run, store, changes);
            return;
        }

        // One transaction of the progress store's connection: the changes and the record, or neither.
        var committed = _store.Write(changes, run is null ? null : transaction => Insert(transaction, run));
        if (!committed && run is not null)
        {
            _log.Error($"Could not save the record {run.Name} to {_path}. It is kept for this session only.");
        }
    }

    private static void Insert(SqliteTransaction transaction, RunRecord run)
    {
        using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "INSERT INTO run_records(level, vehicle, time_ms, splits_ms, score, date, replay, course) VALUES ($l, $v, $t, $s, $score, $d, $r, $c) " +
            "ON CONFLICT(level, vehicle) DO UPDATE SET time_ms = excluded.time_ms, splits_ms = excluded.splits_ms, " +
            "score = excluded.score, date = excluded.date, replay = excluded.replay, course = excluded.course";
        command.Parameters.AddWithValue("$l", run.Level);
        command.Parameters.AddWithValue("$v", run.Vehicle);
        command.Parameters.AddWithValue("$t", run.TimeMs);
        command.Parameters.AddWithValue("$s", string.Join(',', run.SplitsMs));
        command.Parameters.AddWithValue("$score", run.Score);
        command.Parameters.AddWithValue("$d", run.Date.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$r", run.Replay);
        command.Parameters.AddWithValue("$c", run.Course);
        command.ExecuteNonQuery();
    }

    /// <inheritdoc/>
    protected override void ClearKept()
    {
        if (_readOnly)
        {
            return;
        }

        try
        {
            SqliteCommands.Execute(_connection, "DELETE FROM run_records");
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not clear the records in {_path}: {e.Message}.");
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        _connection.Dispose();
        base.Dispose(disposing);
    }

    private void LoadAll()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT level, vehicle, time_ms, splits_ms, score, date, replay, course FROM run_records";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var level = reader.GetInt32(0);
            var vehicle = reader.GetInt32(1);
            if (!TryParseSplits(reader.GetString(3), out var splits)
                || !DateTimeOffset.TryParse(reader.GetString(5), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date))
            {
                // Only an outside edit can put this here; the next record of the pair replaces it.
                _log.Warn($"The record best.{level}.{vehicle} in {_path} cannot be read; it is passed over.");
                continue;
            }

            Load(new RunRecord(level, vehicle, reader.GetInt32(2), splits, reader.GetInt32(4), date, reader.GetString(6), reader.GetString(7)));
        }
    }

    private static bool TryParseSplits(string text, out int[] splits)
    {
        if (text.Length == 0)
        {
            splits = [];
            return true;
        }

        var parts = text.Split(',');
        splits = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out splits[i]))
            {
                return false;
            }
        }

        return true;
    }


}
