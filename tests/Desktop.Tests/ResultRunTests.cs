/*
 * Plays whole levels in-process through Cli.Run with a fixed step and --exit-on-result, then reads
 * the stored progress back as text to check what the result booked. Run is the shared path for the
 * autopilot runs; the untouched run calls Cli.Run itself because it must leave --autopilot out.
 * Progress passes from one run to the next only through the data folder, so reusing a folder
 * carries totals over.
 */
namespace CheckpointRush.Desktop.Tests;

public sealed class ResultRunTests
{
    [Fact]
    public void An_untouched_run_ends_on_the_clock_at_the_result_screen_with_a_short_score()
    {
        using var folder = new TempFolder();
        // At 0.0166667 seconds a frame, 100000 frames allow about 1667 seconds of play. The "Game
        // Over" check below shows that the run reached its result within that limit.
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

    /// <summary>
    /// The quickstart text is level and vehicle joined by a colon, so "1:4" is level 1 with vehicle
    /// 4. Both exit codes are asserted here, which leaves callers only the text to check.
    /// </summary>
    private static string Run(string folder, string quickstart)
    {
        var code = Cli.Run(
            ["--headless", "--quickstart", quickstart, "--autopilot", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "100000", "--data-dir", folder],
            TextReader.Null,
            new StringWriter(),
            new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, ProgressCommands.Show(folder, json: false, output, new StringWriter()));
        return output.ToString();
    }

    [Fact]
    public void A_won_quick_start_of_level_1_on_a_fresh_store_books_300_coins_and_unlocks_level_2_and_a_second_win_books_300_more()
    {
        using var folder = new TempFolder();
        // Vehicle 4 is the autopilot's surest ride on level 1.
        var first = Run(folder.Path, "1:4");
        Assert.Contains("GameOver: \"LevelComplete\"\n", first, StringComparison.Ordinal);
        Assert.Contains("TotalEarning: 300\n", first, StringComparison.Ordinal);
        Assert.Contains("UnlockedLevel: 2\n", first, StringComparison.Ordinal);
        Assert.Contains("1: \"1 0\"\n", first, StringComparison.Ordinal);

        // The same folder is used on purpose: 300 + 300 gives 600, while winning level 1 again
        // leaves the unlocked level at 2.
        var second = Run(folder.Path, "1:4");
        Assert.Contains("TotalEarning: 600\n", second, StringComparison.Ordinal);
        Assert.Contains("UnlockedLevel: 2\n", second, StringComparison.Ordinal);
    }

    [Fact]
    public void A_quick_started_later_level_unlocks_only_level_1_on_a_fresh_store()
    {
        using var folder = new TempFolder();
        var shown = Run(folder.Path, "2:1");
        Assert.Contains("UnlockedLevel: 1\n", shown, StringComparison.Ordinal);
        Assert.Contains("Level: 2\n", shown, StringComparison.Ordinal);
    }
}
