/*
 * Plays the same autopilot run of level 2 with vehicle 5 in two separate processes, each with its
 * own empty data folder, and requires the progress text read back afterwards to match exactly.
 */
namespace CheckpointRush.Desktop.Tests;

public sealed class RepeatableRunTests
{
    // Separate launches: the physics engine's ordinary mode repeats within one process but not across two.
    private static string Launch(TempFolder folder)
    {
        var game = GameProcess.Run(
            ["--headless", "--quickstart", "2:5", "--autopilot", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "20000", "--data-dir", folder.Path]);
        Assert.True(game.ExitCode == ExitCodes.Ok, game.Failure);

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
        // Checked before the comparison so that two runs that both lost or stopped early cannot
        // pass merely by being equal.
        Assert.Contains("GameOver: \"LevelComplete\"", a, StringComparison.Ordinal);
        Assert.Equal(a, Launch(second));
    }
}
