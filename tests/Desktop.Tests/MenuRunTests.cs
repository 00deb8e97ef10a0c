namespace CheckpointRush.Desktop.Tests;

public sealed class MenuRunTests
{
    /// <summary>
    /// Keys only, for a fresh player at 60 frames a second: the menu arrives at about frame 212, the garage
    /// 4 s after Play, the level list 1 s after Choose, the play scene 4 s after the level is picked.
    /// </summary>
    public const string KeyboardWalk = """
        240 key Enter   # "Later" on the rating dialog
        250 key Enter   # Play
        520 key Right   # vehicle 2
        530 key Enter   # Choose: not enough coins
        545 key Enter   # OK
        560 key Left    # vehicle 1
        575 key Enter   # Choose
        660 key Right   # page two
        675 key Left    # page one
        690 key Enter   # level 1
        """;

    [Fact]
    public void A_keyboard_walk_from_a_fresh_start_reaches_level_1_with_the_first_run_progress_stored()
    {
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "walk.txt");
        File.WriteAllText(script, KeyboardWalk);
        var error = new StringWriter();
        var code = Cli.Run(
            ["--headless", "--frames", "1000", "--fixed-dt", "0.0166667", "--ads", "off", "--input-script", script, "--data-dir", folder.Path],
            TextReader.Null,
            new StringWriter(),
            error);
        Assert.True(code == ExitCodes.Ok, error.ToString());
        Assert.Contains("Scene \"Gameplay\" loaded.", File.ReadAllText(Path.Combine(folder.Path, GameRunner.LogFileName)), StringComparison.Ordinal);

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, ProgressCommands.Show(folder.Path, json: false, output, new StringWriter()));
        var shown = output.ToString();
        foreach (var line in new[] { "Vehicle: 1\n", "Level: 1\n", "UnlockedLevel: 1\n", "1: \"1 0\"\n" })
        {
            Assert.Contains(line, shown, StringComparison.Ordinal);
        }
    }
}
