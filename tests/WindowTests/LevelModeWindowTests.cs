namespace CheckpointRush.WindowTests;

/// <summary>
/// The level list's three modes in the real program, on a store whose last chosen level is a locked one:
/// a level button plays its own level, shown by the objective's title on screen, and a locked level shows
/// the lock.
/// </summary>
public sealed class LevelModeWindowTests
{
    // The objective's title, "Level 1: Meadow Run" in the accent colour, over the panel's top.
    private const int TitleLeft = 300, TitleTop = 180, TitleRight = 980, TitleBottom = 240;

    private static readonly Lazy<bool[]> Level1Title = new(() =>
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "level1.png");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--quickstart", "1", "--ads", "off", "--frames", "60", "--fixed-dt", "0.0166667", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Failure);
        return TitleMask(Png.Read(shot));
    });

    [WindowTheory]
    [InlineData("ClassicMode", "Gameplay")]
    [InlineData("SnowMode", "Game Play 1")]
    [InlineData("FreeRideMode", "Game Play")]
    public void A_level_button_plays_its_own_level_in_every_mode_and_a_locked_one_shows_the_lock(string modeButton, string scene)
    {
        using var folder = new TempFolder();

        // The last level chosen was 3, which is locked: only level 1 is open.
        var first = GameProcess.Run(["--data-dir", folder.Path, "--quickstart", "3", "--ads", "off", "--frames", "5", "--fixed-dt", "0.0166667"]);
        Assert.True(first.ExitCode == 0, first.Failure);

        // "Later", Play, Choose; the mode; locked level 2 (a picture of the lock), OK; level 1; the objective.
        var script = Path.Combine(folder.Path, "modes.txt");
        var shot = Path.Combine(folder.Path, "objective.png");
        File.WriteAllText(script, $"30 hold Enter 6\n45 hold Enter 6\n300 hold Enter 6\n390 click {modeButton}\n410 click Level2Button\n430 key F12\n450 hold Enter 6\n490 click Level1Button\n");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "900", "--fixed-dt", "0.0166667", "--input-script", script, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Failure);
        var log = File.ReadAllText(Path.Combine(folder.Path, "game.log"));
        Assert.Contains($"Scene \"{scene}\" loaded.", log, StringComparison.Ordinal);

        var locked = Png.Read(Assert.Single(Directory.GetFiles(folder.Path, "screenshot-*.png")));
        Assert.True(LockOkCovered(locked) > 0.5, $"level 2 is locked, but its lock dialog's OK is not on screen ({LockOkCovered(locked):P0} of it)");

        var title = TitleMask(Png.Read(shot));
        var same = Overlap(title, Level1Title.Value);
        Assert.True(same > 0.9, $"the objective's title is not level 1's: {same:P0} of its letters match");
        var shown = GameProcess.Run(["progress", "show", "--data-dir", folder.Path]);
        Assert.Contains("Level: 1", shown.Output, StringComparison.Ordinal);
    }

    // The green of the lock dialog's OK button, centred low in the dialog.
    private static double LockOkCovered(Png.Picture picture)
    {
        var green = 0;
        var all = 0;
        for (var y = 430; y < 480; y++)
        {
            for (var x = 560; x < 720; x++)
            {
                all++;
                var (r, g, b) = picture.Pixel(x, y);
                if (Math.Abs(r - 64) < 24 && Math.Abs(g - 186) < 24 && Math.Abs(b - 96) < 24)
                {
                    green++;
                }
            }
        }

        return (double)green / all;
    }

    private static bool[] TitleMask(Png.Picture picture)
    {
        var mask = new bool[(TitleRight - TitleLeft) * (TitleBottom - TitleTop)];
        for (var y = TitleTop; y < TitleBottom; y++)
        {
            for (var x = TitleLeft; x < TitleRight; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                mask[((y - TitleTop) * (TitleRight - TitleLeft)) + (x - TitleLeft)] = r > 200 && g > 130 && g < 210 && b < 90;
            }
        }

        return mask;
    }

    // Shared letter pixels over all letter pixels of either title.
    private static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (var i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }

        Assert.True(either > 500, "no title on screen");
        return (double)both / either;
    }
}
