/*
 * Protects the log of a running copy from a second start on the same data folder. Each test takes
 * the folder by opening its progress store, puts known content in the log, and then calls Cli.Run,
 * once for a normal run and once for a replay. The second start must be refused with its log
 * untouched, so the folder check has to come before anything that attaches, rotates or writes the
 * log.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop.Tests;

public sealed class SecondCopyTests
{
    [Fact]
    public void A_second_copy_writes_nothing_into_the_first_ones_log_not_even_a_rotation()
    {
        using var folder = new TempFolder();
        var logPath = Path.Combine(folder.Path, GameRunner.LogFileName);

        // The first copy: it holds the folder and its log has grown past the rotation size.
        using var first = ProgressStoreOpener.Open(folder.Path, new GameLog { WriteToConsole = false }, TimeProvider.System);
        using var firstLog = new GameLog { WriteToConsole = false };
        // The padding and its line break leave the file 99 bytes under the limit when firstLog
        // attaches. The 201 bytes appended further down bypass firstLog and push the file over, so
        // a second copy that attached to it would find a rotation due.
        File.WriteAllText(logPath, new string('x', (int)GameLog.MaxFileBytes - 100) + "\n");
        firstLog.AttachFile(logPath);
        firstLog.Info("the first copy's line");
        File.AppendAllText(logPath, new string('y', 200) + "\n");
        var before = File.ReadAllBytes(logPath);

        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "3", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);

        Assert.Equal(ExitCodes.CannotRun, code);
        Assert.Contains("already running", error.ToString(), StringComparison.Ordinal);
        // Comparing bytes catches even a single added line, and the missing ".1" file rules out a
        // rotation.
        Assert.Equal(before, File.ReadAllBytes(logPath));
        Assert.False(File.Exists(logPath + ".1"));
    }
}

public sealed class SecondCopyReplayTests
{
    [Fact]
    public void A_replay_on_a_folder_in_use_is_refused_and_writes_nothing_into_the_first_copys_log()
    {
        using var folder = new TempFolder();
        var logPath = Path.Combine(folder.Path, GameRunner.LogFileName);
        using var first = ProgressStoreOpener.Open(folder.Path, new GameLog { WriteToConsole = false }, TimeProvider.System);
        File.WriteAllText(logPath, "the first copy's line\n");

        // A replay that reads and fits: one frame of level 1.
        var inputs = new Engine.Input.InputLogWriter();
        inputs.Append(new Engine.Input.InputState(), 1f / 60f, 1280, 720);
        var replay = Path.Combine(folder.Path, "one-frame.replay");
        // Frames matches the one input appended above, and the checksum is taken from the level 1
        // course in the default folder. A mismatch could be refused for its own reason, and the
        // test would then say nothing about the folder being in use.
        new Game.Play.ReplayFile
        {
            CourseChecksum = Game.Play.ReplayFile.Checksum(Game.Content.CourseLoader.DefaultFolder, 1),
            Level = 1,
            Vehicle = 1,
            Frames = 1,
            Inputs = inputs.Bytes.ToArray(),
        }.Write(replay);

        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--replay", replay, "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);

        Assert.Equal(ExitCodes.CannotRun, code);
        Assert.Contains("already running", error.ToString(), StringComparison.Ordinal);
        Assert.Equal("the first copy's line\n", File.ReadAllText(logPath));
    }
}
