using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop.Tests;

public sealed class StoreWaitTests
{
    // A slow opening (a loaded machine) is not another program: only an opening that found the file locked,
    // and took longer than a glance, says it waits.
    [Theory]
    [InlineData(1600, false, false)]
    [InlineData(1600, true, true)]
    [InlineData(0, true, false)]
    public void The_waiting_line_comes_only_from_a_lock_that_keeps_the_start_waiting(int openingMs, bool locked, bool said)
    {
        using var log = new GameLog { WriteToConsole = false };
        var error = new StringWriter();
        var opening = StoreWait.Begin(markLocked =>
        {
            if (locked)
            {
                markLocked();
            }

            Thread.Sleep(openingMs);
            return new OpenedStore(new MemoryProgressStore(), null, HoldsLock: false);
        });
        DesktopWindow? window = null;

        using var store = StoreWait.Wait(opening, "/data", log, error, openWindow: null, ref window).Store;

        var expected = said ? $"Waiting for the progress in /data: another program has it open; the game waits up to {StoreWait.WaitSeconds} s, then plays on with the progress in memory.\n" : "";
        Assert.Equal(expected, error.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Null(window);
    }
}
