/*
 * Starts the game as a child process, kills it the moment a chosen line appears in its log, and
 * then checks in this process what the data folder still holds. KillWhenLogged launches, watches
 * and kills; each test asserts its result first, since the later checks mean nothing if the run
 * never got that far. What was stored is then read through the progress commands, or straight from
 * the store and its records. Each test has a new temporary folder, so the level, coins and best
 * times found there come from the killed run alone.
 */
using System.Diagnostics;

namespace CheckpointRush.Desktop.Tests;

public sealed class CrashTests
{
    [Fact]
    public void Progress_written_before_the_process_is_killed_is_there_after_a_restart()
    {
        using var folder = new TempFolder();
        var log = Path.Combine(folder.Path, GameRunner.LogFileName);

        // A run that would go on for hours, killed without warning once the choice is stored and play began.
        var started = KillWhenLogged(folder.Path, ["--headless", "--quickstart", "7:3", "--frames", "100000000"], "Scene \"Gameplay\" loaded.", 60);
        Assert.True(started, "The game did not reach the play scene.");

        var output = new StringWriter();
        var error = new StringWriter();
        // KillWhenLogged has waited for the process to end, so this command sees only what the
        // game had stored before it was killed.
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "show", "--data-dir", folder.Path], TextReader.Null, output, error));
        // The quickstart 7:3 means level 7 with vehicle 3. The line break in the expected text
        // keeps a value such as 70 from passing as 7.
        Assert.Contains("Level: 7\n", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Vehicle: 3\n", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_shown_as_kept_is_there_after_the_process_is_killed_and_reset_clears_it()
    {
        using var folder = new TempFolder();
        var log = Path.Combine(folder.Path, GameRunner.LogFileName);
        var recorded = KillWhenLogged(folder.Path, ["--headless", "--quickstart", "1:4", "--autopilot", "--fixed-dt", "0.0166667", "--frames", "100000000"], "New record for level 1 with vehicle 4: ", 90);
        Assert.True(recorded, "The run set no record. The log:\n" + ReadShared(log));

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "show", "--data-dir", folder.Path], TextReader.Null, output, new StringWriter()));
        // The key is best.level.vehicle, so 1:4 gives best.1.4. The line break before the end
        // anchor makes this the last line printed, with one decimal in the seconds.
        Assert.Matches(@"\nbest\.1\.4: \d+\.\d s\n$", output.ToString());
        output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "show", "--json", "--data-dir", folder.Path], TextReader.Null, output, new StringWriter()));
        Assert.Matches(@"""best\.1\.4"": \d+\.\d", output.ToString());

        output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "reset", "--yes", "--data-dir", folder.Path], TextReader.Null, output, new StringWriter()));
        // The count is 1 because the folder began empty and the killed run had set a single
        // record.
        Assert.Contains(" and 1 best time removed from ", output.ToString(), StringComparison.Ordinal);
        output = new StringWriter();
        Cli.Run(["progress", "show", "--data-dir", folder.Path], TextReader.Null, output, new StringWriter());
        Assert.DoesNotContain("best.", output.ToString(), StringComparison.Ordinal);
    }

    // Killed the moment the finish is logged, just before it is booked: the store has the run's result, its
    // coins, the next level and the record naming a replay that is on disk, or none of them.
    [Fact]
    public void A_run_killed_at_its_finish_has_all_of_the_win_booked_or_none_of_it()
    {
        using var folder = new TempFolder();
        var log = Path.Combine(folder.Path, GameRunner.LogFileName);
        var finished = KillWhenLogged(folder.Path, ["--headless", "--quickstart", "1:4", "--autopilot", "--fixed-dt", "0.0166667", "--frames", "100000000"], "Run ended: finished at the end point", 90);
        Assert.True(finished, "The run did not finish. The log:\n" + ReadShared(log));

        using var storeLog = new CheckpointRush.Engine.Diagnostics.GameLog { WriteToConsole = false };
        using var store = CheckpointRush.Engine.Storage.ProgressStoreOpener.Open(folder.Path, storeLog, TimeProvider.System);
        using var records = CheckpointRush.Engine.Storage.SqliteRunRecords.For(store, storeLog);
        // All four values are read before anything is asserted, so they are judged together as one
        // state.
        var booked = (
            Result: store.GetString("GameOver"),
            Coins: store.GetInt("TotalEarning"),
            Unlocked: store.GetInt("UnlockedLevel"),
            Record: records.Best(1, 4) is not null);
        // The kill can land on either side of the booking, so the record decides which state to
        // expect. A record with 0 coins fails in the first branch, and 300 coins without a record
        // fail in the second.
        if (booked.Record)
        {
            Assert.Equal(("LevelComplete", 300, 2, true), booked);
            var replay = records.Best(1, 4)!.Replay;
            Assert.True(File.Exists(Path.Combine(folder.Path, CheckpointRush.Game.Play.RunArchive.FolderName, replay)), $"the record names the replay {replay}, which is not there");
        }
        else
        {
            Assert.Equal(0, booked.Coins);
            Assert.Equal(1, booked.Unlocked);
            Assert.NotEqual("LevelComplete", booked.Result);
        }
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> on <paramref name="folder"/> and kills it without warning
    /// the moment its log holds <paramref name="line"/>; false when the line did not come within
    /// <paramref name="seconds"/> (the process is killed all the same).
    /// </summary>
    private static bool KillWhenLogged(string folder, string[] args, string line, int seconds)
    {
        var log = Path.Combine(folder, GameRunner.LogFileName);
        using var game = Process.Start(GameProcess.StartInfo([.. args, "--data-dir", folder]))!;
        game.StandardInput.Close();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        // Both output streams are read and dropped. Left unread, a full pipe would block the game
        // before it could log the awaited line.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // The game creates the log some time after it starts, hence the test for the file first.
        // The whole log is read again on each try, and running out of time gives false.
        var seen = SpinWait.SpinUntil(() => File.Exists(log) && ReadShared(log).Contains(line, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds));
        game.Kill();
        // Kill only asks for the end. Waiting for it makes sure that the process no longer holds
        // its files or locks when the caller opens the folder.
        game.WaitForExit();
        return seen;
    }

    private static string ReadShared(string path)
    {
        // The game still has the log open for writing, so this reader must allow others to write
        // and delete; a stricter share mode could fail to open it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
