/*
 * Drives the command line in-process: HeadlessRunTests starts short headless games, and
 * ProgressCommandTests shows and resets stored progress. Each test works in its own temporary
 * folder and judges by the exit code, the captured text, the log file or the stored keys. Who has
 * the progress store open matters throughout: a game refuses to start while another holder has it,
 * so Seed closes the store before a command runs, and one test keeps it open to provoke that
 * refusal.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void Six_hundred_headless_frames_pass_the_splash_and_exit_0_with_the_log_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "600", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);
        // The captured error text is the assertion message, so a failed start explains itself in
        // the test output.
        Assert.True(code == ExitCodes.Ok, error.ToString());
        var log = File.ReadAllText(Path.Combine(folder.Path, GameRunner.LogFileName));
        Assert.Contains("Scene \"Splash\" loaded.", log, StringComparison.Ordinal);
        Assert.Contains("Scene \"Mainmenu\" loaded.", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Quickstart_stores_the_level_and_vehicle_and_opens_the_play_scene()
    {
        using var folder = new TempFolder();
        // Three frames are enough because a quick start has no splash or menu to sit through;
        // "4:2" means level 4 with vehicle 2.
        var code = Cli.Run(["--headless", "--frames", "3", "--quickstart", "4:2", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, ProgressCommands.Show(folder.Path, json: false, output, new StringWriter()));
        Assert.Contains("Level: 4\n", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Vehicle: 2\n", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Scene \"Gameplay\" loaded.", File.ReadAllText(Path.Combine(folder.Path, GameRunner.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_progress_exits_2_with_one_clear_line()
    {
        using var folder = new TempFolder();
        // Plays the part of the first copy. The using declaration keeps the store open until the
        // test ends; closed any earlier, it would let the run below start normally.
        using var held = ProgressStoreOpener.Open(folder.Path, new GameLog { WriteToConsole = false }, TimeProvider.System);
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "1", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);
        Assert.Equal(ExitCodes.CannotRun, code);
        // TrimEnd drops the final line break, which would otherwise give Split an empty second
        // element and make one line count as two.
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains("already running", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_input_script_exits_2_before_the_game_starts()
    {
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "bad.txt");
        // The first line is valid and the second is not, so the message must carry line number 2,
        // counted from 1.
        File.WriteAllText(script, "1 key Enter\n2 jump\n");
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "5", "--input-script", script, "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);
        Assert.Equal(ExitCodes.CannotRun, code);
        Assert.Contains($"{script}:2: ", error.ToString(), StringComparison.Ordinal);
        // The missing log file is the evidence that the script is checked before the run creates
        // its log in the data folder.
        Assert.False(File.Exists(Path.Combine(folder.Path, GameRunner.LogFileName)));
    }
}

public sealed class ProgressCommandTests
{
    /// <summary>
    /// Writes three keys out of alphabetical order, one holding a string with quotes inside, so
    /// that sorting and escaping both have something to act on. The store is disposed on return,
    /// which frees the folder for the command under test.
    /// </summary>
    private static void Seed(string folder)
    {
        using var store = ProgressStoreOpener.Open(folder, new GameLog { WriteToConsole = false }, TimeProvider.System);
        store.SetInt("TotalEarning", 600);
        store.SetInt("Level", 3);
        store.SetString("GameOver", "Level \"Complete\"");
    }

    [Fact]
    public void Show_prints_one_sorted_line_per_key_with_quoted_strings()
    {
        using var folder = new TempFolder();
        Seed(folder.Path);
        var output = new StringWriter();
        var code = Cli.Run(["progress", "show", "--data-dir", folder.Path], TextReader.Null, output, new StringWriter());
        Assert.Equal(ExitCodes.Ok, code);
        // Comparing the whole text fixes the order, the escaped inner quotes and the absence of
        // extra lines; the Replace makes it independent of the platform's line ending.
        Assert.Equal("GameOver: \"Level \\\"Complete\\\"\"\nLevel: 3\nTotalEarning: 600\n", output.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Show_json_is_an_object_of_keys()
    {
        using var folder = new TempFolder();
        Seed(folder.Path);
        var output = new StringWriter();
        // The folder option comes before the command here and after it in the other tests, so both
        // orders have to parse.
        Assert.Equal(ExitCodes.Ok, Cli.Run(["--data-dir", folder.Path, "progress", "show", "--json"], TextReader.Null, output, new StringWriter()));
        using var doc = System.Text.Json.JsonDocument.Parse(output.ToString());
        // GetInt32 throws on a JSON string, so this also requires numbers to be written as
        // numbers.
        Assert.Equal(3, doc.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal("Level \"Complete\"", doc.RootElement.GetProperty("GameOver").GetString());
    }

    [Fact]
    public void Reset_with_yes_clears_everything()
    {
        using var folder = new TempFolder();
        Seed(folder.Path);
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "reset", "--yes", "--data-dir", folder.Path], TextReader.Null, output, new StringWriter()));
        Assert.Contains("3 keys removed", output.ToString(), StringComparison.Ordinal);
        var after = new StringWriter();
        ProgressCommands.Show(folder.Path, json: false, after, new StringWriter());
        // An empty store prints nothing at all, which the next test relies on to tell a cleared
        // store from a kept one.
        Assert.Equal("", after.ToString());
    }

    /// <summary>
    /// Answering "n" or just pressing Enter keeps the data and still exits Ok, because the question
    /// was answered. The empty input is different: there is no line to read, so the command gets no
    /// answer and exits with CannotRun.
    /// </summary>
    [Theory]
    [InlineData("y\n", true, ExitCodes.Ok)]
    [InlineData("YES\n", true, ExitCodes.Ok)]
    [InlineData("n\n", false, ExitCodes.Ok)]
    [InlineData("\n", false, ExitCodes.Ok)]
    [InlineData("", false, ExitCodes.CannotRun)]
    public void Reset_asks_and_only_a_yes_clears(string answer, bool cleared, int exitCode)
    {
        using var folder = new TempFolder();
        Seed(folder.Path);
        var error = new StringWriter();
        var code = ProgressCommands.Reset(folder.Path, yes: false, new StringReader(answer), new StringWriter(), error);
        Assert.Equal(exitCode, code);
        var after = new StringWriter();
        ProgressCommands.Show(folder.Path, json: false, after, new StringWriter());
        Assert.Equal(cleared, after.ToString().Length == 0);
        // With nobody there to answer, the message has to point to --yes, which resets without
        // asking.
        if (answer.Length == 0)
        {
            Assert.Contains("--yes", error.ToString(), StringComparison.Ordinal);
        }
    }
}
