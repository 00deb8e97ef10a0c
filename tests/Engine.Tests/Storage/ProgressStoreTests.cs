/*
 * Checks the SQLite progress store through the files it leaves on disk, progress.db and its
 * journal progress.db-wal. Tests typically write through one store, close it and open another on
 * the same folder, as values read from a live store could come from its memory. Crash tests
 * instead copy both files while the store is open, then open the copy. Others hold SQLite's write
 * lock from a second connection, or damage the file before it is opened. Each test gets its own
 * temporary folder and log, and a fixed clock makes the names of set-aside files predictable.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Tests.Storage;

public sealed class ProgressStoreTests : IDisposable
{
    private static readonly FixedTime Noon = new(new DateTimeOffset(2025, 3, 7, 12, 34, 56, TimeSpan.Zero));

    private readonly TempFolder _folder = new();
    private readonly GameLog _log = QuietLog.Create();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private IProgressStore Open(string? folder = null) => ProgressStoreOpener.Open(folder ?? _folder.Path, _log, Noon);

    /// <summary>
    /// Fails if opening fell back to another kind of store, and gives access to WriteStatements.
    /// </summary>
    private SqliteProgressStore OpenSqlite(string? folder = null) => Assert.IsType<SqliteProgressStore>(Open(folder));

    [Fact]
    public void Absent_keys_read_defaults_and_ints_and_strings_under_one_key_stay_apart_across_reopening()
    {
        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("TotalEarning"));
            Assert.Equal("", store.GetString("GameOver"));

            store.SetInt("Mixed", 7);
            store.SetString("Mixed", "seven");
            store.SetInt("TotalEarning", -300);
            store.SetString("1", "1 0");
            // A stored zero reads like an absent key but is an entry of its own, as the list below
            // shows.
            store.SetInt("Zero", 0);
            Assert.Equal(7, store.GetInt("Mixed"));
            Assert.Equal("seven", store.GetString("Mixed"));
        }

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("Mixed"));
        Assert.Equal("seven", reopened.GetString("Mixed"));
        Assert.Equal(-300, reopened.GetInt("TotalEarning"));
        Assert.Equal("1 0", reopened.GetString("1"));
        Assert.Equal(0, reopened.GetInt("1"));
        Assert.Equal(
            [new("1", 0, "1 0"), new("Mixed", 7, null), new("Mixed", 0, "seven"), new("TotalEarning", -300, null), new("Zero", 0, null)],
            reopened.Entries());
    }

    [Fact]
    public void Writing_the_stored_value_again_runs_no_sql_and_leaves_the_files_as_they_are()
    {
        using var store = OpenSqlite();
        store.SetInt("Level", 3);
        store.SetString("GameOver", "itemcollect");
        var statements = store.WriteStatements;
        var wal = new FileInfo(_folder.File("progress.db-wal"));
        var walLength = wal.Length;
        var dbLength = new FileInfo(_folder.File("progress.db")).Length;

        for (var frame = 0; frame < 50; frame++)
        {
            store.SetInt("Level", 3);
            store.SetString("GameOver", "itemcollect");
        }

        Assert.Equal(statements, store.WriteStatements);
        // FileInfo keeps the length it read before, so without Refresh the comparison would pass
        // whatever had been written.
        wal.Refresh();
        Assert.Equal(walLength, wal.Length);
        Assert.Equal(dbLength, new FileInfo(_folder.File("progress.db")).Length);

        // A changed value, and 0 written to a key that was absent, do reach the file.
        store.SetInt("Level", 4);
        store.SetInt("Earning", 0);
        // One statement for each changed value; writing 0 to an absent key counts as a change
        // though it reads the same before and after.
        Assert.Equal(statements + 2, store.WriteStatements);
        Assert.Contains(store.Entries(), e => e.Key == "Earning");
    }

    [Fact]
    public void A_changed_value_is_in_the_files_on_disk_when_the_write_returns()
    {
        using var copy = new TempFolder();
        using (var store = Open())
        {
            store.SetInt("TotalEarning", 600);
            store.SetString("GameOver", "LevelComplete");

            // What a crash right now would leave behind: the database and its journal, the store still open.
            File.Copy(_folder.File("progress.db"), copy.File("progress.db"));
            File.Copy(_folder.File("progress.db-wal"), copy.File("progress.db-wal"));
        }

        // The copied values may still be in the journal alone, so opening the copy makes SQLite
        // recover them from there.
        using var recovered = Open(copy.Path);
        Assert.IsType<SqliteProgressStore>(recovered);
        Assert.Equal(600, recovered.GetInt("TotalEarning"));
        Assert.Equal("LevelComplete", recovered.GetString("GameOver"));
    }

    [Fact]
    public void The_journal_wraps_and_stays_at_its_size_across_sessions_so_later_writes_rewrite_it_in_place()
    {
        var wal = new FileInfo(_folder.File("progress.db-wal"));
        // Enough writes to go past the journal's limit several times, so it has to start over
        // during the session.
        const int Writes = 3 * SqliteProgressStore.JournalFrames;
        using (var store = Open())
        {
            for (var i = 1; i <= Writes; i++)
            {
                // A new value each time, since writing the stored one again would be skipped and
                // add no frames.
                store.SetInt("TotalEarning", i);
            }
        }

        // Kept when the store closes, and no longer than the frames it holds before it starts over.
        wal.Refresh();
        Assert.True(wal.Exists, "the journal was deleted on close");
        var length = wal.Length;
        // 4120 bytes is a 4096-byte page with the 24-byte header SQLite puts before it in the
        // journal; the four extra frames leave some slack.
        Assert.InRange(length, 1, (SqliteProgressStore.JournalFrames + 4) * 4120L);

        using (var store = Open())
        {
            Assert.Equal(Writes, store.GetInt("TotalEarning"));
            for (var i = 1; i <= Writes; i++)
            {
                store.SetInt("Coins", i);
            }
        }

        wal.Refresh();
        // An equal length after as many writes again means that the old space was overwritten and
        // the file didn't grow.
        Assert.Equal(length, wal.Length);
        using var reopened = Open();
        Assert.Equal((Writes, Writes), (reopened.GetInt("TotalEarning"), reopened.GetInt("Coins")));
    }

    [Fact]
    public void Two_integers_written_as_one_change_are_on_disk_together_when_the_write_returns()
    {
        using var copy = new TempFolder();
        using (var store = Open())
        {
            store.SetInt("TotalEarning", 1700);
            // Spending 500 and gaining the vehicle go in together, so that a crash can't keep one
            // without the other.
            store.SetInts("TotalEarning", 1200, "Vehicle2", 1);
            Assert.Equal((1200, 1), (store.GetInt("TotalEarning"), store.GetInt("Vehicle2")));
            File.Copy(_folder.File("progress.db"), copy.File("progress.db"));
            File.Copy(_folder.File("progress.db-wal"), copy.File("progress.db-wal"));
        }

        using var recovered = Open(copy.Path);
        Assert.Equal((1200, 1), (recovered.GetInt("TotalEarning"), recovered.GetInt("Vehicle2")));
    }

    [Fact]
    public void Clear_removes_every_key_for_good()
    {
        using (var store = Open())
        {
            store.SetInt("UnlockedLevel", 4);
            store.SetString("GameOver", "Crash");
            store.Clear();
            Assert.Empty(store.Entries());
            Assert.Equal(0, store.GetInt("UnlockedLevel"));
            store.SetInt("Level", 2);
        }

        using var reopened = Open();
        Assert.Equal([new ProgressEntry("Level", 2, null)], reopened.Entries());
    }

    [Fact]
    public void A_refused_write_keeps_the_value_logs_once_and_is_saved_with_the_next_write_that_succeeds()
    {
        var db = _folder.File("progress.db");
        // A one-second wait for the lock keeps the refused writes below short.
        using (var store = SqliteProgressStore.Open(db, _log, null, busySeconds: 1))
        {
            store.SetInt("TotalEarning", 100);
            using (var blocker = new SqliteConnection($"Data Source={db};Pooling=False"))
            {
                blocker.Open();
                using var begin = blocker.CreateCommand();
                // Takes SQLite's write lock at once without changing anything. Disposing the
                // blocker ends the transaction and frees the file for the next write.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();

                store.SetInt("TotalEarning", 400);
                store.SetString("GameOver", "LevelComplete");

                Assert.Equal(400, store.GetInt("TotalEarning"));
                Assert.Equal("LevelComplete", store.GetString("GameOver"));
                // Two writes were refused, but the error is logged once and not repeated.
                Assert.Single(_log.Recent, l => l.StartsWith("Error: Could not save progress to " + db, StringComparison.Ordinal));
            }

            // This write to another key also carries the two values held back, as the reopened
            // store shows.
            store.SetInt("Level", 2);
            Assert.Contains(_log.Recent, l => l.Contains("works again", StringComparison.Ordinal));
        }

        using var reopened = SqliteProgressStore.Open(db, _log, null);
        Assert.Equal(
            [new("GameOver", 0, "LevelComplete"), new("Level", 2, null), new("TotalEarning", 400, null)],
            reopened.Entries());
    }

    /// <summary>
    /// These texts are also the cases in Damage, so a new one needs a case there too.
    /// </summary>
    public static TheoryData<string> DamageKinds => ["not a database", "corrupt page", "unknown layout", "newer layout"];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_moved_aside_with_its_journal_named_in_the_log_and_a_fresh_store_works(string kind)
    {
        var db = _folder.File("progress.db");
        Damage(db, kind);
        // Written after Damage, which opens the file through SQLite for some kinds and could
        // otherwise disturb this journal.
        File.WriteAllText(db + "-wal", "stale journal");
        var damagedBytes = File.ReadAllBytes(db);

        using (var store = Open())
        {
            Assert.IsType<SqliteProgressStore>(store);
            Assert.Empty(store.Entries());
            store.SetInt("Level", 5);
        }

        var aside = db + ".damaged-20250307-123456";
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        Assert.Equal("stale journal", File.ReadAllText(aside + "-wal"));
        var line = Assert.Single(_log.Recent, l => l.Contains("damaged", StringComparison.Ordinal));
        // The space after the path matters: the moved file's name begins with the same path, so
        // without the space that name alone would satisfy the check.
        Assert.Contains(db + " ", line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Level"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        var db = _folder.File("progress.db");
        File.WriteAllText(db, "first");
        // This opening moves "first" aside and leaves a new database under the old name, which the
        // next line overwrites with more damage. The clock stands still, so both moved files would
        // get the same name, and the second is given -2.
        Open().Dispose();
        File.WriteAllText(db, "second");
        Open().Dispose();

        Assert.Equal("first", File.ReadAllText(db + ".damaged-20250307-123456"));
        Assert.Equal("second", File.ReadAllText(db + ".damaged-20250307-123456-2"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_keeps_progress_in_memory_after_one_log_line()
    {
        // A path below a regular file can never be a folder, even for root.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");

        using var store = Open(folder);

        Assert.StartsWith("the folder cannot be created", store.SaveProblem, StringComparison.Ordinal);
        store.SetInt("Level", 2);
        Assert.Equal(2, store.GetInt("Level"));
        // The log still has one line after the write, so keeping progress in memory adds no
        // message when a value changes.
        var line = Assert.Single(_log.Recent);
        Assert.Contains("Progress can't be saved to " + folder, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_of_the_game_is_refused_until_the_first_closes()
    {
        var first = Open();
        first.SetInt("TotalEarning", 900);

        // The refusal must leave the first store working; closing that store is what lets the next
        // opening through.
        var refused = Assert.Throws<StoreInUseException>(() => Open());
        Assert.Equal(
            $"Checkpoint Rush is already running with the progress in {_folder.Path}; close the other window first.",
            refused.Message);
        Assert.Equal(900, first.GetInt("TotalEarning"));

        first.Dispose();
        using var second = Open();
        Assert.Equal(900, second.GetInt("TotalEarning"));
    }

    /// <summary>
    /// Without a lock the callback isn't called. A lock of 2500 ms outlasts the opening's first
    /// short try, so it is called once and the opening goes on waiting.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2500, true)]
    public async Task An_opening_kept_waiting_by_another_program_says_so_once_and_its_store_still_waits_for_later_locks(int heldMs, bool said)
    {
        using (var seed = Open())
        {
            seed.SetInt("TotalEarning", 500);
        }

        var db = Path.Combine(_folder.Path, ProgressStoreOpener.DatabaseFileName);
        var calls = 0;
        // HoldLock has the lock before it returns, so the opening is sure to meet it.
        var held = heldMs > 0 ? HoldLock(db, heldMs) : Task.CompletedTask;
        var store = ProgressStoreOpener.OpenForGame(_folder.Path, _log, Noon, locked: () => calls++).Store;
        await held;
        using (store)
        {
            Assert.Equal(said ? 1 : 0, calls);
            Assert.IsType<SqliteProgressStore>(store);
            Assert.Equal(500, store.GetInt("TotalEarning"));

            // The first try's short wait is the opening's only: a later write still waits out a lock of a few seconds.
            var later = HoldLock(db, 2500);
            // Waits until the lock is freed and then saves; a refusal would have left an error in
            // the log.
            store.SetInt("TotalEarning", 700);
            await later;
            Assert.DoesNotContain(_log.Recent, l => l.StartsWith("Error: Could not save progress", StringComparison.Ordinal));
        }

        using var reopened = Open();
        Assert.Equal(700, reopened.GetInt("TotalEarning"));
    }

    // Another program writing to the file: it holds its write lock from now for the given time.
    private static Task HoldLock(string db, int milliseconds)
    {
        // Not in a using, because the connection has to outlive this method. The continuation
        // disposes it after the delay, which ends the open transaction and frees the lock.
        var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        return Task.Delay(milliseconds).ContinueWith(_ => connection.Dispose(), TaskScheduler.Default);
    }

    /// <summary>
    /// Leaves a file at db that fails in the way kind names: text in place of a database, a real
    /// store with a page overwritten, or a valid database whose table or version the store doesn't
    /// accept.
    /// </summary>
    private static void Damage(string db, string kind)
    {
        switch (kind)
        {
            case "not a database":
                File.WriteAllText(db, "these are not the bytes of a database, just some text long enough to fill a header.......");
                break;
            case "corrupt page":
                // The store is closed before the overwrite below, so it can't write over the
                // damage.
                using (var store = SqliteProgressStore.Open(db, QuietLog.Create(), null))
                {
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString("Key" + i, new string('x', 40));
                    }
                }

                using (var file = new FileStream(db, FileMode.Open, FileAccess.Write))
                {
                    // The second page is the root of the first table.
                    file.Position = 4096;
                    // 64 bytes from the start of the page cover its header, so SQLite can't read
                    // the table's structure.
                    file.Write(Enumerable.Repeat((byte)0xEE, 64).ToArray());
                }

                break;
            case "unknown layout":
            case "newer layout":
                using (var connection = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // The first has a table that isn't the store's; the second is marked by
                    // user_version 99 as newer than the store accepts.
                    command.CommandText = kind == "unknown layout"
                        ? "CREATE TABLE scores(name TEXT, points INTEGER)"
                        : "CREATE TABLE progress_int(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) STRICT; PRAGMA user_version = 99";
                    command.ExecuteNonQuery();
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
