/*
 * Takes one progress file through several openings to check how run records change with the course
 * they name. The first opening creates the file, raw SQL then adds a records table in the older
 * layout, and SqliteRunRecords upgrades it when it is next opened. Later openings read what
 * earlier ones saved, so the blocks depend on their order, and each closes its store before the
 * next opens the same folder.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Tests.Storage;

/// <summary>Records belong to the course file they were driven on; those kept before they knew it stay their level's.</summary>
public sealed class CourseRecordsTests : IDisposable
{
    private static readonly FixedTime Noon = new(new DateTimeOffset(2025, 3, 7, 12, 34, 56, TimeSpan.Zero));
    private static readonly DateTimeOffset Day = new(2026, 12, 24, 1, 2, 3, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly GameLog _log = QuietLog.Create();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Builds a run for level 3 and vehicle 2 with one split at half its time: 65000 ms gives a
    /// split of 32500 and the replay run-65000.replay.
    /// </summary>
    private static RunRecord Run(int ms, string course) => new(3, 2, ms, [ms / 2], 400, Day, $"run-{ms}.replay", course);

    [Fact]
    public void A_record_of_the_old_layout_is_kept_for_its_level_and_an_edited_course_starts_a_new_record()
    {
        // A progress file as the game before course checksums left it, with one record.
        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        {
            store.SetInt("Level", 3);
        }

        // This table has no course column and its schema row says version 1, which is what the
        // upgrade has to recognise.
        Execute(
            "CREATE TABLE run_records_schema(version INTEGER NOT NULL) STRICT; INSERT INTO run_records_schema(version) VALUES (1);" +
            "CREATE TABLE run_records(level INTEGER NOT NULL, vehicle INTEGER NOT NULL, time_ms INTEGER NOT NULL, splits_ms TEXT NOT NULL, " +
            "score INTEGER NOT NULL, date TEXT NOT NULL, replay TEXT NOT NULL, PRIMARY KEY(level, vehicle)) STRICT, WITHOUT ROWID;" +
            "INSERT INTO run_records VALUES (3, 2, 61000, '20000,40000', 410, '2026-12-01T10:00:00.0000000+00:00', 'run-old.replay');");

        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            var old = records.Best(3, 2)!;
            // The upgraded row gets an empty course, and IsFor then accepts "aaaa", a course the
            // row never named.
            Assert.Equal((61000, "run-old.replay", ""), (old.TimeMs, old.Replay, old.Course));
            Assert.True(old.IsFor("aaaa"));

            // On the course as shipped the old record still counts: slower is no record, faster is.
            var slower = records.Offer(Run(65000, "aaaa"));
            Assert.Equal((false, 61000), (slower.IsRecord, slower.PreviousBest!.TimeMs));
            // 60000 beats 61000, so the row without a course gives way to one tied to "aaaa".
            Assert.True(records.Offer(Run(60000, "aaaa")).IsRecord);
        }

        // SQLite integers come back as boxed long values, so the constant is cast for the
        // comparison to match.
        Assert.Equal((long)SqliteRunRecords.SchemaVersion, Scalar("SELECT version FROM run_records_schema"));
        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            // The records share the file with ordinary progress, which the upgrade must leave
            // alone.
            Assert.Equal(3, store.GetInt("Level"));
            var best = records.Best(3, 2)!;
            Assert.Equal((60000, "aaaa"), (best.TimeMs, best.Course));
            Assert.False(best.IsFor("bbbb"));

            // The course file was edited: even a slower run is its first record, with no best before it.
            var edited = records.Offer(Run(90000, "bbbb"));
            Assert.True(edited.IsRecord);
            Assert.Null(edited.PreviousBest);
            Assert.False(records.Offer(Run(95000, "bbbb")).IsRecord);
        }

        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            // Best gives the slower 90000 in place of 60000, since a run on a changed course
            // replaced the record whatever its time.
            Assert.Equal((90000, "bbbb"), (records.Best(3, 2)!.TimeMs, records.Best(3, 2)!.Course));
        }
    }

    private void Execute(string sql)
    {
        // Pooling is off so that disposing the connection closes the file, which the store opens
        // next.
        using var connection = new SqliteConnection($"Data Source={_folder.File("progress.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={_folder.File("progress.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
