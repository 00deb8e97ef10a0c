/*
 * Checks that progress survives when its file can't be written or opened for a while. The disk
 * tests fill, free or lock a SmallDisk, with SaveProblem showing the store's state and RetrySave
 * driving its recovery. The pending-store tests use a delegate that refuses to open the file until
 * a flag changes, then check how the session's changes merge onto what the file holds. Several
 * tests reopen the file at the end, because a value read from the live store could come from
 * memory alone. The last one checks how often the host calls RetrySave.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Tests.Storage;

public sealed class FullDiskTests
{
    private static int Count(IEnumerable<string> lines, string start) => lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [SmallDiskFact]
    public void A_disk_that_fills_mid_run_keeps_the_coins_says_so_once_and_saves_them_when_there_is_room_again()
    {
        using var disk = new SmallDisk();
        using var log = QuietLog.Create();
        var logPath = Path.Combine(disk.Path, "game.log");
        // The log file sits on the same small disk, so filling it tests the log's own failure and
        // recovery together with the store's.
        log.AttachFile(logPath);
        var store = ProgressStoreOpener.Open(disk.Path, log, TimeProvider.System);
        store.SetInt("TotalEarning", 300);

        disk.Fill();
        // Fill whatever room the journal still has, as a long run's writes would.
        for (var i = 0; i < 200 && store.SaveProblem is null; i++)
        {
            // The loop stops at the first refused write; 200 notes of 2000 characters are the
            // upper limit, so it also ends if no problem is ever reported.
            store.SetString("Note" + i, new string('n', 2000));
        }

        // Written after saving has failed, so until a retry succeeds the 1100 is held in memory
        // alone.
        store.SetInt("TotalEarning", 1100);
        for (var i = 0; i < 20; i++)
        {
            log.Info("a line the full disk refuses " + i);
        }

        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.Equal(1100, store.GetInt("TotalEarning"));
        // The later refused writes add no second error, and the 20 log lines give one warning
        // between them.
        Assert.Equal(1, Count(log.Recent, "Error: Could not save progress to "));
        Assert.Equal(1, Count(log.Recent, "Warning: the log file " + logPath + " cannot be written"));

        // A retry on a disk that is still full must neither clear the problem nor lose the value.
        store.RetrySave();
        Assert.Equal("the disk is full", store.SaveProblem);

        disk.Free();
        store.RetrySave();
        Assert.Null(store.SaveProblem);
        // Gives the log a new line to write, so it can find that its file takes lines again.
        log.Info("after the disk had room again");
        // The store has to close first, since a second opening of the folder is refused while the
        // first is held.
        store.Dispose();

        using var reopened = ProgressStoreOpener.Open(disk.Path, QuietLog.Create(), TimeProvider.System);
        Assert.Equal(1100, reopened.GetInt("TotalEarning"));
        var written = File.ReadAllText(logPath);
        Assert.Contains("works again", written, StringComparison.Ordinal);
        Assert.Contains("after the disk had room again", written, StringComparison.Ordinal);
        Assert.Contains("takes lines again", written, StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void Starting_on_a_full_disk_plays_on_from_the_stored_progress_and_saves_the_changes_when_there_is_room()
    {
        using var disk = new SmallDisk();
        using (var before = ProgressStoreOpener.Open(disk.Path, QuietLog.Create(), TimeProvider.System))
        {
            before.SetInt("TotalEarning", 900);
            before.SetInt("UnlockedLevel", 3);
        }

        disk.Fill();
        using var log = QuietLog.Create();
        var opened = ProgressStoreOpener.OpenForGame(disk.Path, log, TimeProvider.System);
        var store = opened.Store;
        Assert.NotNull(opened.Problem);
        Assert.Equal(opened.Problem.Reason, store.SaveProblem);
        Assert.Equal(900, store.GetInt("TotalEarning"));
        Assert.Single(log.Recent, l => l.StartsWith(ProgressStoreOpener.CannotSaveLine, StringComparison.Ordinal));

        store.SetInt("TotalEarning", 1200);
        // The new value is accepted, but the problem stands until a save gets through.
        Assert.NotNull(store.SaveProblem);

        disk.Free();
        store.RetrySave();
        Assert.Null(store.SaveProblem);
        store.Dispose();

        using var reopened = ProgressStoreOpener.Open(disk.Path, QuietLog.Create(), TimeProvider.System);
        Assert.Equal(1200, reopened.GetInt("TotalEarning"));
        Assert.Equal(3, reopened.GetInt("UnlockedLevel"));
    }

    [SmallDiskFact]
    public void A_read_only_disk_lists_the_stored_progress_and_says_it_cannot_be_saved()
    {
        using var disk = new SmallDisk();
        using (var before = ProgressStoreOpener.Open(disk.Path, QuietLog.Create(), TimeProvider.System))
        {
            before.SetInt("TotalEarning", 700);
        }

        disk.MakeReadOnly();
        var opened = ProgressStoreOpener.OpenForGame(disk.Path, QuietLog.Create(), TimeProvider.System);
        using var store = opened.Store;
        Assert.Equal("the disk is read-only", opened.Problem?.Reason);
        // ProgressRead is true although saving isn't possible: reading and saving are reported
        // apart.
        Assert.True(opened.ProgressRead);
        Assert.Equal(700, store.GetInt("TotalEarning"));
    }
}

/// <summary>
/// Drives PendingProgressStore, which collects changes while the real store can't be opened.
/// RetrySave calls the given delegate again, and once an Attempt brings a store, the changes are
/// applied to it and reads show its values.
/// </summary>
public sealed class PendingProgressTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = QuietLog.Create();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Progress_the_file_could_not_give_at_the_start_is_not_wiped_when_it_opens_later_only_the_changes_go_on_top()
    {
        var db = _folder.File(ProgressStoreOpener.DatabaseFileName);
        using (var earlier = SqliteProgressStore.Open(db, _log, null))
        {
            earlier.SetInt("TotalEarning", 900);
            earlier.SetInt("Level", 3);
        }

        // Captured by the delegate below, so setting it to false later lets the next attempt
        // succeed.
        var refuse = true;
        var problem = new StoreProblem(db, "the progress file cannot be opened");
        var pending = new PendingProgressStore(_log, problem, null, seed: null, _ => refuse
            ? new ProgressStoreOpener.Attempt(null, null, db, problem.Reason)
            : new ProgressStoreOpener.Attempt(SqliteProgressStore.Open(db, _log, null), null, db, ""));

        pending.SetInt("Level", 5);
        pending.SetString("GameOver", "Crash");
        Assert.Equal(problem.Reason, pending.SaveProblem);
        // With no seed the pending store knows nothing of the 900 in the file, and this 0 must not
        // be written back over it.
        Assert.Equal(0, pending.GetInt("TotalEarning"));

        refuse = false;
        pending.RetrySave();
        Assert.Null(pending.SaveProblem);
        Assert.Equal(900, pending.GetInt("TotalEarning"));
        pending.Dispose();

        using var reopened = SqliteProgressStore.Open(db, _log, null);
        // Level takes the session's 5 over 3 and GameOver is new, while TotalEarning keeps 900
        // because the session didn't change it.
        Assert.Equal(
            [new("GameOver", 0, "Crash"), new("Level", 5, null), new("TotalEarning", 900, null)],
            reopened.Entries());
    }

    // The game's rules: the balance by what the session earned and spent, unlocks and owned vehicles never lowered.
    private static readonly ProgressMerge GameMerge = new(
    [
        new("TotalEarning", MergeRule.Added), new("UnlockedLevel", MergeRule.Highest),
        new("Vehicle1", MergeRule.Highest), new("Vehicle2", MergeRule.Highest), new("Vehicle3", MergeRule.Highest),
    ]);

    // The file holds 600 coins, level 5 unlocked, vehicle 3 owned and level 2 chosen, and opens only after the session's changes.
    [Theory]
    [InlineData("a first run and a win while nothing could be read", false, "1=\"1 0\" GameOver=\"LevelComplete\" Level=1 TotalEarning=900 UnlockedLevel=5 Vehicle1=1 Vehicle3=1")]
    [InlineData("a purchase with coins won while nothing could be read", false, "Level=2 TotalEarning=650 UnlockedLevel=5 Vehicle2=1 Vehicle3=1")]
    [InlineData("a win on the progress read at the start", true, "GameOver=\"LevelComplete\" Level=5 TotalEarning=900 UnlockedLevel=6 Vehicle3=1")]
    [InlineData("a reset while nothing could be read", false, "TotalEarning=100")]
    public void The_changes_of_a_session_without_its_store_go_onto_what_the_file_holds(string session, bool readAtStart, string after)
    {
        var db = _folder.File(ProgressStoreOpener.DatabaseFileName);
        using (var earlier = SqliteProgressStore.Open(db, _log, null))
        {
            earlier.Write(new ProgressChanges().SetInt("TotalEarning", 600).SetInt("UnlockedLevel", 5).SetInt("Vehicle3", 1).SetInt("Level", 2));
        }

        var refuse = true;
        var problem = new StoreProblem(db, "the progress file cannot be opened");
        // The seed is the progress read at the start, if any, and sets what the session's values
        // are compared with: a balance of 900 counts as 300 earned over a seed of 600, but as 900
        // earned with no seed.
        var pending = new PendingProgressStore(
            _log,
            problem,
            null,
            readAtStart ? SqliteProgressStore.TryReadOnly(db) : null,
            _ => refuse ? new ProgressStoreOpener.Attempt(null, null, db, problem.Reason) : new ProgressStoreOpener.Attempt(SqliteProgressStore.Open(db, _log, null), null, db, ""),
            GameMerge);

        switch (session)
        {
            case "a first run and a win while nothing could be read":
                // What the level list and the garage do on a store that looks fresh, then level 1 won.
                pending.SetInt("UnlockedLevel", 1);
                pending.SetString("1", "1 0");
                pending.SetInt("Vehicle1", 1);
                pending.SetInt("Level", 1);
                // Added gives 600 + 300 = 900, and Highest keeps 5 over 2. Level has no rule, so
                // the session's 1 replaces the file's 2.
                pending.Write(new ProgressChanges().SetString("GameOver", "LevelComplete").SetInt("TotalEarning", 300).SetInt("UnlockedLevel", 2));
                break;
            case "a purchase with coins won while nothing could be read":
                pending.SetInt("TotalEarning", 300);
                // The session went from 0 to 300 and then to 50, so a net 50 is added to 600,
                // giving 650.
                pending.SetInts("TotalEarning", 50, "Vehicle2", 1);
                break;
            case "a win on the progress read at the start":
                pending.SetInt("Level", 5);
                // Against the seed's 600 this is 300 earned, so the file ends at 900 and not 1500.
                pending.Write(new ProgressChanges().SetString("GameOver", "LevelComplete").SetInt("TotalEarning", 900).SetInt("UnlockedLevel", 6));
                break;
            default:
                // Clearing is itself a change: the file's own keys go too, and the 100 is added to
                // nothing.
                pending.Clear();
                pending.SetInt("TotalEarning", 100);
                break;
        }

        refuse = false;
        pending.RetrySave();
        Assert.Null(pending.SaveProblem);
        pending.Dispose();

        using var reopened = SqliteProgressStore.Open(db, _log, null);
        // Puts the entries on one line with string values in quotes, so a single comparison shows
        // missing and extra keys alike.
        Assert.Equal(after, string.Join(" ", reopened.Entries().Select(e => e.IsString ? $"{e.Key}=\"{e.Text}\"" : $"{e.Key}={e.IntValue}")));
    }

    [Fact]
    public void The_host_tries_a_refused_save_again_every_few_seconds_and_not_at_all_while_saving_works()
    {
        var store = new CountingStore();
        using var host = new GameHost(new HostServices { Store = store });
        host.RunFrames(300);
        Assert.Equal(0, store.Retries);

        store.SaveProblem = "the disk is full";
        host.RunFrames(5 * 60);
        // Two retries in 300 frames: the host spaces them out instead of retrying on each frame.
        Assert.Equal(2, store.Retries);
    }

    /// <summary>
    /// Keeps values in memory and lets the test set SaveProblem at will. RetrySave counts the call
    /// and leaves the problem in place, so the host still has a reason to try again.
    /// </summary>
    private sealed class CountingStore : IProgressStore
    {
        private readonly MemoryProgressStore _memory = new();

        public int Retries { get; private set; }

        public string? SaveProblem { get; set; }

        public void RetrySave() => Retries++;

        public int GetInt(string key) => _memory.GetInt(key);

        public void SetInt(string key, int value) => _memory.SetInt(key, value);

        public string GetString(string key) => _memory.GetString(key);

        public void SetString(string key, string value) => _memory.SetString(key, value);

        public IReadOnlyList<ProgressEntry> Entries() => _memory.Entries();

        public void Clear() => _memory.Clear();

        public void Dispose() { }
    }
}
