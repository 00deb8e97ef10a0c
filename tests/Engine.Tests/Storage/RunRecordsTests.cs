/*
 * Checks run records against a real SQLite file in a temporary folder, so that saved data can be
 * told apart from data held only in memory. The tests attach a records object to an open progress
 * store, offer runs to it, then reopen the folder or read the database over a separate connection.
 * Records are declared after their store and so are disposed before it. xUnit builds a new
 * instance per test case, which gives each its own folder and log.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Tests.Storage;

public sealed class RunRecordsTests : IDisposable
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
    /// Splits come from integer division, so Run(72500) has 24166 and 36250. Equal arguments give
    /// equal values, which lets a test rebuild the record it expects to load.
    /// </summary>
    private static RunRecord Run(int ms, int level = 1, int vehicle = 4) => new(level, vehicle, ms, [ms / 3, ms / 2], 295, Day, $"run-{ms}.replay");

    [Fact]
    public void A_record_offered_with_progress_changes_is_one_transaction_with_them()
    {
        var db = _folder.File(ProgressStoreOpener.DatabaseFileName);
        var store = (SqliteProgressStore)ProgressStoreOpener.Open(_folder.Path, _log, Noon);
        using (store)
        using (var records = SqliteRunRecords.For(store, _log))
        {
            var win = new ProgressChanges().SetString("GameOver", "LevelComplete").SetInt("TotalEarning", 300).SetInt("UnlockedLevel", 2);
            Assert.True(records.Offer(Run(72500), store, win).IsRecord);
            Assert.Equal(300, SqliteProgressStore.TryReadOnly(db)!.Value.Ints["TotalEarning"]);

            // The record's half of the next one fails: the coins and the unlock go back with it.
            using (var other = new SqliteConnection($"Data Source={db};Pooling=False"))
            {
                // The table is dropped over a second connection, so the open store does not learn
                // of it before its next write. Without pooling, closing this connection also
                // releases the file.
                other.Open();
                using var drop = other.CreateCommand();
                drop.CommandText = "DROP TABLE run_records";
                drop.ExecuteNonQuery();
            }

            var again = new ProgressChanges().SetInt("TotalEarning", 600).SetInt("UnlockedLevel", 3);
            // Still a record, since 60000 beats the 72500 held in memory; the failed write shows
            // in SaveProblem and the log, not in this result.
            Assert.True(records.Offer(Run(60000), store, again).IsRecord);
            var file = SqliteProgressStore.TryReadOnly(db)!.Value.Ints;
            Assert.Equal((300, 2), (file["TotalEarning"], file["UnlockedLevel"]));
            Assert.Equal(600, store.GetInt("TotalEarning"));
            Assert.NotNull(store.SaveProblem);
            Assert.Contains(_log.Recent, l => l.StartsWith("Error: Could not save the record best.1.4 to ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A tie is no record: against a standing 72500, 72400 replaces it, while 72500 and 80000 leave
    /// it.
    /// </summary>
    [Theory]
    [InlineData(72400, true)]
    [InlineData(72500, false)]
    [InlineData(80000, false)]
    public void A_run_is_the_record_only_when_it_is_faster_and_the_record_is_kept_across_reopening(int ms, bool kept)
    {
        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            store.SetInt("Level", 1);
            var first = records.Offer(Run(72500));
            Assert.True(first.IsRecord);
            Assert.Null(first.PreviousBest);
            records.Offer(Run(60000, level: 2));

            var offer = records.Offer(Run(ms));
            Assert.Equal(kept, offer.IsRecord);
            // PreviousBest is the time that stood before this offer, so it is 72500 even when
            // 72400 has just replaced it.
            Assert.Equal(72500, offer.PreviousBest!.TimeMs);
        }

        // The progress keys open as before beside the records' table.
        using var reopened = ProgressStoreOpener.Open(_folder.Path, _log, Noon);
        Assert.IsType<SqliteProgressStore>(reopened);
        Assert.Equal(1, reopened.GetInt("Level"));
        using var again = SqliteRunRecords.For(reopened, _log);
        var best = again.Best(1, 4)!;
        var expected = Run(kept ? ms : 72500);
        // Record equality compares an array or list by reference, so the loaded splits are put
        // into the expected record here and compared by element in the next assertion.
        Assert.Equal(expected with { SplitsMs = best.SplitsMs }, best);
        Assert.Equal(expected.SplitsMs, best.SplitsMs);
        Assert.Equal(["best.1.4", "best.2.4"], again.All().Select(r => r.Name));
        Assert.Null(again.Best(1, 3));
    }

    [Fact]
    public void Clearing_removes_every_record_from_the_file()
    {
        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            records.Offer(Run(50000));
            records.Clear();
            Assert.Empty(records.All());
        }

        using var reopened = ProgressStoreOpener.Open(_folder.Path, _log, Noon);
        using var again = SqliteRunRecords.For(reopened, _log);
        Assert.Empty(again.All());
    }

    [Fact]
    public void Records_of_a_newer_layout_are_left_as_they_are_and_new_ones_stay_in_memory()
    {
        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            records.Offer(Run(50000));
        }

        // Runs between two sessions, with the store closed. The saved row of 50000 stays in its
        // table; only the layout number changes.
        Execute("UPDATE run_records_schema SET version = 3");
        using (var store = ProgressStoreOpener.Open(_folder.Path, _log, Noon))
        using (var records = SqliteRunRecords.For(store, _log))
        {
            Assert.Empty(records.All());
            Assert.True(records.Offer(Run(40000)).IsRecord);
            records.Clear();
        }

        Assert.Contains(_log.Recent, l => l.Contains("are of a newer game (layout 3)", StringComparison.Ordinal));
        // Covers both calls above: a saved offer would leave 40000 here, and a clear that reached
        // the file would leave no row and so null.
        Assert.Equal(50000L, Scalar("SELECT time_ms FROM run_records"));
    }

    /// <summary>
    /// The time is cut, not rounded: 72499 gives 72.4, where rounding would give 72.5.
    /// </summary>
    [Theory]
    [InlineData(72400, "72.4")]
    [InlineData(72499, "72.4")]
    [InlineData(5, "0.0")]
    [InlineData(125000, "125.0")]
    public void Times_show_in_seconds_with_one_decimal_never_better_than_driven(int ms, string shown) =>
        Assert.Equal(shown, RunRecord.FormatSeconds(ms));

    /// <summary>
    /// Changes the database behind the store's back. SQLite creates a missing file on opening, so a
    /// wrong name here would surface as a missing table.
    /// </summary>
    private void Execute(string sql)
    {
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
