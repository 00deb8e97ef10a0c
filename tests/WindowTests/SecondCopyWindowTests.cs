using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.WindowTests;

public sealed class SecondCopyWindowTests
{
    // The window opens while the store is being opened: a second copy's window must still leave the first
    // copy's folder as it was.
    [WindowFact]
    public void A_second_copy_with_a_window_is_refused_and_writes_nothing_into_the_first_ones_folder()
    {
        using var folder = new TempFolder();
        using var first = ProgressStoreOpener.Open(folder.Path, new GameLog { WriteToConsole = false }, TimeProvider.System);
        var logPath = Path.Combine(folder.Path, "game.log");
        File.WriteAllText(logPath, "the first copy's line\n");
        var before = Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal).ToArray();

        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "30"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("already running", run.Error, StringComparison.Ordinal);
        Assert.Equal("the first copy's line\n", File.ReadAllText(logPath));
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Path).Order(StringComparer.Ordinal).ToArray());
    }
}
