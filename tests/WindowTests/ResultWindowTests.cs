/*
 * Plays a run to its end in a headless process, then starts a second process with a window
 * directly on the result scene, so the two share nothing but the temporary data folder. Each test
 * judges the outcome from outside: by counting coloured pixels in a screenshot, by the scene lines
 * added to game.log and by what the progress command prints. PlayHeadless has to come before
 * OpenResult, because the stored outcome of the run is what the result scene shows.
 */
namespace CheckpointRush.WindowTests;

/// <summary>
/// The result screen in the real window, after a run played headless to its end in the same data folder:
/// what it shows, and where its buttons lead.
/// </summary>
public sealed class ResultWindowTests
{
    /// <summary>
    /// The flag chooses the outcome as well as the driver: true rides vehicle 4 under the autopilot
    /// to a win, false takes vehicle 1 and gives no input, so the clock runs out. The 20000 frames
    /// at 1/60 s come to about 333 seconds of game time.
    /// </summary>
    private static void PlayHeadless(string folder, bool autopilot)
    {
        // Vehicle 4 is the autopilot's surest ride on level 1.
        List<string> args = ["--headless", "--data-dir", folder, "--quickstart", autopilot ? "1:4" : "1:1", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "20000"];
        if (autopilot)
        {
            args.Add("--autopilot");
        }

        var run = GameProcess.Run(args);
        Assert.True(run.ExitCode == 0, run.Failure);
    }

    /// <summary>
    /// Opens the result scene on whatever the folder already holds. The frame count must leave room
    /// after the script's last event, since a click on frame 5 needs later frames to take effect.
    /// The script file is overwritten on each call.
    /// </summary>
    private static GameProcess.Result OpenResult(string folder, int frames, string? script = null, string? shot = null)
    {
        List<string> args = ["--data-dir", folder, "--scene", "Game Over", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667"];
        if (script is not null)
        {
            var path = Path.Combine(folder, "script.txt");
            File.WriteAllText(path, script);
            args.AddRange(["--input-script", path]);
        }

        if (shot is not null)
        {
            args.AddRange(["--screenshot", shot]);
        }

        var run = GameProcess.Run(args);
        Assert.True(run.ExitCode == 0, run.Failure);
        return run;
    }

    /// <summary>
    /// Looks at every second pixel in both directions, so a count is about a quarter of the real
    /// area: 2500 counted pixels stand for some 10000 on screen. The thresholds in the tests are in
    /// these sampled units.
    /// </summary>
    private static int Count(Png.Picture picture, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                if (match(picture.Pixel(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static string Log(string folder) => File.ReadAllText(Path.Combine(folder, "game.log"));

    [WindowFact]
    public void A_won_level_shows_the_green_panel_and_next_leads_into_the_next_level()
    {
        using var folder = new TempFolder();
        PlayHeadless(folder.Path, autopilot: true);

        var shot = Path.Combine(folder.Path, "won.png");
        OpenResult(folder.Path, 10, shot: shot);
        var picture = Png.Read(shot);

        // The panel's green (64, 186, 96): its title, frame and the next-level button.
        var green = Count(picture, p => p.G > 160 && p.R < 110 && p.B is > 60 and < 140);
        Assert.True(green > 2500, $"only {green} green pixels: no level-complete panel?");
        var red = Count(picture, p => p.R > 190 && p.G < 100 && p.B < 90);
        Assert.True(red < 50, $"{red} red pixels: a failure panel is showing");
        Assert.True(picture.Pixel(640, 360) is { R: < 60, G: < 80, B: < 110 }, "the middle of the screen is not the dark card");

        // The screenshot run has already logged the result scene once. Cutting the log at its
        // present length leaves only the lines of the run that clicks, which relies on the game
        // appending to the file.
        var before = Log(folder.Path).Length;
        OpenResult(folder.Path, 30, script: "5 click NextButton\n");
        var log = Log(folder.Path)[before..];
        var result = log.IndexOf("Scene \"Game Over\" loaded.", StringComparison.Ordinal);
        var play = log.IndexOf("Scene \"Gameplay\" loaded.", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so this one condition fails when either scene is
        // absent as well as when they come in the wrong order.
        Assert.True(result >= 0 && play > result, "the play scene did not follow the result screen:\n" + log);

        var progress = GameProcess.Run(["progress", "show", "--data-dir", folder.Path]);
        // The line break in the expected text keeps a value such as 20 from passing as 2.
        Assert.Contains("Level: 2\n", progress.Output, StringComparison.Ordinal);
        Assert.Contains("UnlockedLevel: 2\n", progress.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_failed_run_shows_a_panel_without_next_and_main_menu_leads_back_to_the_menu()
    {
        using var folder = new TempFolder();
        PlayHeadless(folder.Path, autopilot: false);

        var shot = Path.Combine(folder.Path, "failed.png");
        OpenResult(folder.Path, 10, shot: shot);
        var picture = Png.Read(shot);

        // An untouched run ends short of the score: the orange panel, and no green next-level button.
        var orange = Count(picture, p => p.R > 235 && p.G is > 150 and < 200 && p.B < 70);
        Assert.True(orange > 1500, $"only {orange} orange pixels: no mission-incomplete panel?");
        var green = Count(picture, p => p.G > 160 && p.R < 110 && p.B is > 60 and < 140);
        // This is the same colour test that must exceed 2500 on a won level, so here it rules out
        // both the win panel and the button.
        Assert.True(green < 50, $"{green} green pixels: a next-level button or a win panel is showing");

        // What ended the run crossed from the play scene's process to the result screen's in the store.
        var progress = GameProcess.Run(["progress", "show", "--data-dir", folder.Path]);
        Assert.Contains("RunCause: \"The clock ran out before you set off\"\n", progress.Output, StringComparison.Ordinal);

        var before = Log(folder.Path).Length;
        // The click again lands on frame 5, but the run goes on to frame 200, about 3.3 seconds of
        // game time, before the log is checked for the menu.
        OpenResult(folder.Path, 200, script: "5 click MenuButton\n");
        Assert.Contains("Scene \"Mainmenu\" loaded.", Log(folder.Path)[before..], StringComparison.Ordinal);
    }
}
