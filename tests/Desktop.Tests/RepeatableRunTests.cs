using System.Diagnostics;

namespace CheckpointRush.Desktop.Tests;

public sealed class RepeatableRunTests
{
    // Separate launches: the physics engine's ordinary mode repeats within one process but not across two.
    private static string Launch(TempFolder folder)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "checkpoint-rush.dll"), "--headless", "--quickstart", "2:5", "--autopilot",
            "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "20000", "--data-dir", folder.Path,
        })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "The run did not end.");
        Assert.True(game.ExitCode == ExitCodes.Ok, stderr.Result);
        _ = stdout.Result;

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, ProgressCommands.Show(folder.Path, json: false, output, new StringWriter()));
        return output.ToString();
    }

    [Fact]
    public void Two_launches_of_the_same_fixed_step_run_end_alike()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        var a = Launch(first);
        Assert.Contains("GameOver: \"LevelComplete\"", a, StringComparison.Ordinal);
        Assert.Equal(a, Launch(second));
    }
}
