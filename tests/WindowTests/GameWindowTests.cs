namespace CheckpointRush.WindowTests;

public sealed class GameWindowTests
{
    [WindowFact]
    public void The_splash_screenshot_shows_the_title_in_the_accent_colour()
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "shot.png");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "120", "--fixed-dt", "0.0166667", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot), "no screenshot was saved");

        var picture = Png.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        var accent = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var p = picture.Pixel(x, y);
                colours.Add(p);

                // The title's orange (255, 176, 32), allowing for the edges of the letters.
                if (p.R > 235 && p.G is > 150 and < 200 && p.B < 70)
                {
                    accent++;
                }
            }
        }

        Assert.True(colours.Count > 50, $"the picture has only {colours.Count} colours: blank?");
        Assert.True(accent > 5000, $"only {accent} pixels in the title colour");

        // The title sits in the middle band of the screen, not in the corners.
        var corner = picture.Pixel(5, 5);
        Assert.False(corner.R > 235 && corner.B < 70, "the accent colour fills the corner");
    }

    [WindowFact]
    public void After_the_splash_the_main_menu_scene_loads()
    {
        using var folder = new TempFolder();
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "400", "--fixed-dt", "0.0166667"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var log = File.ReadAllText(Path.Combine(folder.Path, "game.log"));
        Assert.Contains("Scene \"Mainmenu\" loaded.", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_exits_2_with_one_clear_line()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("No display", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error + run.Output, StringComparison.Ordinal);
    }
}
