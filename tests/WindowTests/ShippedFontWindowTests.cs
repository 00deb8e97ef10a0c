namespace CheckpointRush.WindowTests;

public sealed class ShippedFontWindowTests
{
    /// <summary>
    /// The game draws its text with the DejaVu Sans shipped next to the program, even on this machine where the
    /// system has its own copy: the shipped one is looked up first, so players on every system get the same font.
    /// </summary>
    [WindowFact]
    public void The_window_draws_its_text_with_the_font_shipped_next_to_the_program()
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "30", "--fixed-dt", "0.0166667"]);
        Assert.True(run.ExitCode == 0, run.Failure);
        var log = File.ReadAllText(Path.Combine(folder.Path, "game.log"));
        var shipped = Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "fonts", "DejaVuSans.ttf");
        Assert.Contains("Text font: " + shipped, log, StringComparison.Ordinal);
        Assert.DoesNotContain("DejaVu Sans not found", log, StringComparison.Ordinal);
    }
}
