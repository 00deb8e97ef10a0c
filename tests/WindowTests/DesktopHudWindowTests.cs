/*
 * Plays short scripted runs of the built game in its own process and judges the driving HUD by the
 * colours in a screenshot. Drive writes the script, runs the game and returns the picture; the
 * test compares a run with the Up key held against one without it, then looks for the map in the
 * first. The sampled areas are fixed pixel positions, so moving or recolouring the HUD means
 * changing them too.
 */
namespace CheckpointRush.WindowTests;

/// <summary>What a desktop player sees of the driving HUD: pedals that make way for the keyboard, and the map.</summary>
public sealed class DesktopHudWindowTests
{
    /// <summary>
    /// The file names are fixed, so each run needs its own folder. That folder is also the data
    /// folder, from which a failed run's game.log is added to the failure text.
    /// </summary>
    private static Png.Picture Drive(TempFolder folder, string script)
    {
        var shot = Path.Combine(folder.Path, "drive.png");
        var file = Path.Combine(folder.Path, "drive.txt");
        File.WriteAllText(file, script);
        var run = GameProcess.Run(["--data-dir", folder.Path, "--quickstart", "4:1", "--frames", "150", "--fixed-dt", "0.0166667", "--input-script", file, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Failure);
        return Png.Read(shot);
    }

    // The gas pedal's face, bottom right: green over the road.
    private static int PedalGreen(Png.Picture picture)
    {
        // Every second pixel both ways gives 40 × 30 = 1200 samples, so the limit of 300 asks for
        // a quarter of them.
        var green = 0;
        for (var y = 560; y < 640; y += 2)
        {
            for (var x = 1150; x < 1210; x += 2)
            {
                var p = picture.Pixel(x, y);
                if (p.G > p.R + 40 && p.G > p.B + 30)
                {
                    green++;
                }
            }
        }

        return green;
    }

    [WindowFact]
    public void Driving_by_keyboard_leaves_no_pedals_on_screen_and_the_map_shows_in_the_top_right_corner()
    {
        using var byKeys = new TempFolder();
        // The hold starts at 10 and lasts 140, which reaches the end of the 150 frames.
        var keys = Drive(byKeys, "5 click ObjectiveOk\n10 hold Up 140\n");
        using var untouched = new TempFolder();
        var still = Drive(untouched, "5 click ObjectiveOk\n");

        Assert.True(PedalGreen(still) > 300, $"no gas pedal drawn for a player who has not touched the keys ({PedalGreen(still)} green pixels)");
        Assert.True(PedalGreen(keys) < 20, $"the gas pedal is still drawn while driving by keyboard ({PedalGreen(keys)} green pixels)");

        // The map's navy panel, with the light road line and the checkpoint's ring on it.
        var panel = keys.Pixel(1250, 300);
        Assert.True(panel.R < 60 && panel.G < 70 && panel.B < 100, $"no map panel at the top right: {panel}");
        var light = 0;
        for (var y = 110; y < 310; y++)
        {
            for (var x = 1060; x < 1250; x++)
            {
                var p = keys.Pixel(x, y);
                if (p.R > 140 && p.G > 150 && p.B > 160)
                {
                    light++;
                }
            }
        }

        Assert.True(light > 150, $"no road drawn on the map ({light} light pixels)");
    }
}
