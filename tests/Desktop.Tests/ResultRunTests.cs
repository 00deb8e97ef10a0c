namespace CheckpointRush.Desktop.Tests;

public sealed class ResultRunTests
{
    [Fact]
    public void An_untouched_run_ends_on_the_clock_at_the_result_screen_with_a_short_score()
    {
        using var folder = new TempFolder();
        var code = Cli.Run(
            ["--headless", "--quickstart", "1:1", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "100000", "--data-dir", folder.Path],
            TextReader.Null,
            new StringWriter(),
            new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);

        var log = File.ReadAllText(Path.Combine(folder.Path, GameRunner.LogFileName));
        Assert.Contains("Scene \"Game Over\" loaded.", log, StringComparison.Ordinal);
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, ProgressCommands.Show(folder.Path, json: false, output, new StringWriter()));
        var shown = output.ToString();
        Assert.Contains("GameOver: \"itemcollect\"\n", shown, StringComparison.Ordinal);
        Assert.Contains("Earning: 0\n", shown, StringComparison.Ordinal);
        Assert.Contains("Time: 0\n", shown, StringComparison.Ordinal);
    }
}
