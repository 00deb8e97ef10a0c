/*
 * Finishes a level for real and follows its reward into the progress store. Finish is the shared
 * path: it installs the game, loads the level named in the store, touches the end point and runs
 * on until the result screen has had a frame, so level and vehicle must be stored before it is
 * called. One test watches the writes through RecordingStore, the other uses stores on disk that
 * cannot be reached at first.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>A completed level is booked at its finish, in one change, and shown by the result screen without booking it again.</summary>
public sealed class FinishBookingTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    // Drives to the end point of the stored level with enough score and runs on to the result screen's first frame.
    private static void Finish(GameHost host)
    {
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(Frame);
        host.Click("ObjectiveOk");
        host.Frame(Frame);
        var hud = host.Hud();
        var end = hud.levels[hud.levelpref - 1].EndPoint!;
        // The end point is shown and the score set by hand, so the checkpoints and pickups need
        // not be driven through. The contact is then reported directly instead of steering the car
        // into it.
        end.Show();
        GetPoints.instance!.score = hud.scoress;
        host.Contacts.Trigger(hud.Loader!, end);
        // Waits for the scene change with a limit of 420 frames, so a finish that never arrives
        // fails the test instead of hanging it.
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 60 * 7));
        host.Frame(Frame);
    }

    [Fact]
    public void The_finish_books_the_result_the_coins_and_the_next_level_as_one_change_and_the_result_screen_shows_them()
    {
        var store = new RecordingStore();
        store.SetInt(ProgressKeys.TotalEarning, 1000);
        store.SetInt(ProgressKeys.UnlockedLevel, 4);
        store.SetInt(ProgressKeys.Level, 4);
        store.SetInt(ProgressKeys.Vehicle, 1);
        // The setup above went through the recording store as well, so its entries are dropped
        // before the run begins.
        store.Calls.Clear();
        using var host = new GameHost(new HostServices { Store = store, Log = new GameLog { WriteToConsole = false } });
        Finish(host);

        // The win pays 300 on top of the 1000 stored, and finishing level 4 raises the unlocked
        // level from 4 to 5.
        Assert.Equal((1300, 5), (store.GetInt(ProgressKeys.TotalEarning), store.GetInt(ProgressKeys.UnlockedLevel)));
        // Any separate write of the coins or the unlock, whether at the finish or by the result
        // screen, would be a second match and fail here.
        var booking = Assert.Single(store.Calls, c => c.Contains(ProgressKeys.TotalEarning, StringComparison.Ordinal) || c.Contains(ProgressKeys.UnlockedLevel, StringComparison.Ordinal));
        Assert.Equal("Write Earning Time TotalEarning UnlockedLevel GameOver", booking);
        Assert.Equal(" $ 300", host.Scenes.FindLiveObject("earningTxt")!.GetComponent<UiText>()!.Text);
        Assert.NotNull(host.Scenes.FindLiveObject("LevelCompletePanel"));
    }

    [Fact]
    public void A_win_booked_while_the_stored_progress_cannot_be_reached_is_added_to_it_once_it_can()
    {
        // A fresh name for each run keeps tests that run at the same time out of each other's
        // folder.
        var root = Path.Combine(Path.GetTempPath(), "cr-booking-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(root);
        try
        {
            // A file where the data folder belongs: nothing of the stored progress can be read or written.
            File.WriteAllText(data, "");
            using var log = new GameLog { WriteToConsole = false };
            var opened = ProgressStoreOpener.OpenForGame(data, log, TimeProvider.System, ProgressKeys.Merge);
            Assert.False(opened.ProgressRead);
            using (var host = new GameHost(new HostServices { Store = opened.Store, Log = log }))
            {
                FirstUnlock.Apply(host.Store);
                host.Store.SetInt(ProgressKeys.Level, 1);
                host.Store.SetInt(ProgressKeys.Vehicle, 1);
                Finish(host);
                // Only this win's coins are known so far, because the stored 600 could not be
                // read.
                Assert.Equal(300, host.Store.GetInt(ProgressKeys.TotalEarning));

                // The folder is back, with the progress that could not be read: 600 coins and level 5.
                File.Delete(data);
                // The file has to be deleted first, as it occupies the folder's path. This second
                // store is closed again before the host's next attempt to save.
                using (var stored = ProgressStoreOpener.Open(data, new GameLog { WriteToConsole = false }, TimeProvider.System))
                {
                    stored.Write(new ProgressChanges().SetInt(ProgressKeys.TotalEarning, 600).SetInt(ProgressKeys.UnlockedLevel, 5));
                }

                // Runs for one full retry interval and ten frames more, so that at least one new
                // attempt to save falls inside it.
                host.RunFrames((int)(GameHost.SaveRetrySeconds / Frame) + 10);
                Assert.Null(host.Store.SaveProblem);
                // Coins add up, 600 + 300 = 900, while the unlock is not a sum: the stored level 5
                // survives a win on level 1.
                Assert.Equal((900, 5), (host.Store.GetInt(ProgressKeys.TotalEarning), host.Store.GetInt(ProgressKeys.UnlockedLevel)));
            }

            // Read through a new store after the host is gone, which proves that the merged
            // progress reached the disk and not just the session's memory.
            using var reopened = ProgressStoreOpener.Open(data, new GameLog { WriteToConsole = false }, TimeProvider.System);
            Assert.Equal((900, 5, "LevelComplete"), (reopened.GetInt(ProgressKeys.TotalEarning), reopened.GetInt(ProgressKeys.UnlockedLevel), reopened.GetString(ProgressKeys.GameOver)));
        }
        finally
        {
            // The stores and logs declared inside the try block are disposed before this runs, so
            // they no longer hold files in the folder.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A store in memory that notes every write: "SetInt key", "SetString key", "Write key key ...".</summary>
    private sealed class RecordingStore : IProgressStore
    {
        private readonly MemoryProgressStore _memory = new();

        public List<string> Calls { get; } = [];

        public int GetInt(string key) => _memory.GetInt(key);

        public void SetInt(string key, int value)
        {
            // Setting a value that is already there is passed on but not noted: writing 4 over 4
            // leaves Calls unchanged.
            if (_memory.GetInt(key) != value)
            {
                Calls.Add("SetInt " + key);
            }

            _memory.SetInt(key, value);
        }

        public string GetString(string key) => _memory.GetString(key);

        public void SetString(string key, string value)
        {
            if (_memory.GetString(key) != value)
            {
                Calls.Add("SetString " + key);
            }

            _memory.SetString(key, value);
        }

        public void Write(ProgressChanges changes)
        {
            // Notes the keys without their values, integers before strings. The expected text in
            // the booking test depends on that order.
            Calls.Add(string.Join(" ", ["Write", .. changes.Ints.Select(c => c.Key), .. changes.Strings.Select(c => c.Key)]));
            ((IProgressStore)_memory).Write(changes);
        }

        public IReadOnlyList<ProgressEntry> Entries() => _memory.Entries();

        public void Clear() => _memory.Clear();

        public void Dispose() { }
    }
}
