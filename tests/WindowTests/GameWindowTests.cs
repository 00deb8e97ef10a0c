/*
 * Runs the game as a separate process on a new temporary data folder and judges it from outside,
 * by its exit code, console text, log, saved files and screenshot pixels. Input comes from a
 * script file written before the run, and results are read only after the process has ended. With
 * a fixed step of 0.0166667, 60 frames make one second of game time, so script frames and frame
 * counts depend on each other. Pixel positions are fixed for a 1280x720 picture decoded by
 * Png.Read, so moving anything on those screens means changing the numbers here. No test uses
 * another's folder.
 */
namespace CheckpointRush.WindowTests;

public sealed class GameWindowTests
{
    /// <summary>
    /// 120 frames are 2 s of game time, so the last frame still shows the splash: the menu arrives
    /// only at about frame 212.
    /// </summary>
    [WindowFact]
    public void The_splash_screenshot_shows_the_title_in_the_accent_colour()
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "shot.png");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "120", "--fixed-dt", "0.0166667", "--screenshot", shot]);
        // Checked before the file, so a crashed run reports its own failure text and not just a
        // missing screenshot.
        Assert.True(run.ExitCode == 0, run.Failure);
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
        // 5000 of 921,600 pixels is about half a percent: enough to rule out stray matches, yet
        // within reach of lettering alone.
        Assert.True(accent > 5000, $"only {accent} pixels in the title colour");

        // The title sits in the middle band of the screen, not in the corners.
        var corner = picture.Pixel(5, 5);
        // A screen flooded with the accent colour would pass the count above; this rules it out.
        Assert.False(corner.R > 235 && corner.B < 70, "the accent colour fills the corner");
    }

    [WindowFact]
    public void After_the_splash_the_main_menu_scene_loads()
    {
        using var folder = new TempFolder();
        // 400 frames leave nearly 190 after the menu's arrival at about frame 212.
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "400", "--fixed-dt", "0.0166667"]);
        Assert.True(run.ExitCode == 0, run.Failure);
        var log = File.ReadAllText(Path.Combine(folder.Path, "game.log"));
        Assert.Contains("Scene \"Mainmenu\" loaded.", log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_play_scene_draws_the_course_under_a_sky_with_the_head_up_display_over_it()
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "play.png");
        var script = Path.Combine(folder.Path, "drive.txt");
        // The click closes the objective first. Up is then held for 80 frames from frame 10, which
        // lasts until the 90-frame run ends, so the screenshot is taken while driving.
        File.WriteAllText(script, "5 click ObjectiveOk\n10 hold Up 80\n");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--quickstart", "4:4", "--frames", "90", "--fixed-dt", "0.0166667", "--input-script", script, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Failure);

        var picture = Png.Read(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        // Every second pixel both ways gives 640 x 360 samples, a quarter of the picture, which is
        // plenty for counting shades.
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                colours.Add(picture.Pixel(x, y));
            }
        }

        // A lit, fogged 3D view has far more shades than the flat interface alone.
        Assert.True(colours.Count > 300, $"only {colours.Count} colours: was the 3D view drawn?");
        var sky = picture.Pixel(640, 160);
        Assert.True(sky.B > sky.R && sky.B > 120, $"no sky above the horizon: {sky}");
        var ground = picture.Pixel(640, 680);
        // Catches one flat blue fill, which would pass the sky check alone.
        Assert.NotEqual(sky, ground);

        // The clock's panel, top left, is the interface's dark navy.
        var panel = picture.Pixel(40, 40);
        // Only upper limits are set. A bare sky as blue as the one asserted above (over 120) would
        // fail them, so a missing panel is noticed.
        Assert.True(panel.R < 80 && panel.G < 90 && panel.B < 120, $"no head-up display panel at the top left: {panel}");
    }

    [WindowFact]
    public void F12_held_across_frames_saves_one_screenshot_in_the_data_folder_and_nothing_in_the_working_folder()
    {
        using var folder = new TempFolder();
        // Kept apart from the data folder so that a file written relative to the current directory
        // shows up on its own.
        using var working = new TempFolder();
        var script = Path.Combine(folder.Path, "f12.txt");
        File.WriteAllText(script, "30 hold F12 5\n");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "60", "--fixed-dt", "0.0166667", "--input-script", script], workingDirectory: working.Path);
        Assert.True(run.ExitCode == 0, run.Failure);

        // Fails on no file and on several, so saving once per held frame would be caught: F12 is
        // down for 5 frames.
        var shot = Assert.Single(Directory.GetFiles(folder.Path, "screenshot-*.png"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
        Assert.Empty(Directory.GetFileSystemEntries(working.Path));
    }

    [WindowFact]
    public void A_keyboard_walk_goes_from_the_splash_through_garage_and_levels_into_level_1()
    {
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "walk.txt");
        // Keys only: "Later", Play, vehicle 2, Choose (too dear), OK, vehicle 1, Choose, page two, page
        // one, level 1, then Continue on the ad that level 1 brings up once it can be closed (the game
        // waits behind it). The menu arrives at about frame 212; the waits are 4 s, 1 s and 4 s.
        File.WriteAllText(script, "240 key Enter\n250 key Enter\n520 key Right\n530 key Enter\n545 key Enter\n560 key Left\n575 key Enter\n660 key Right\n675 key Left\n690 key Enter\n830 hold Enter 6\n");
        // The last key goes down at frame 830, which leaves over 360 frames for the level to load
        // and the progress to be stored.
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "1200", "--fixed-dt", "0.0166667", "--input-script", script]);
        Assert.True(run.ExitCode == 0, run.Failure);
        var log = File.ReadAllText(Path.Combine(folder.Path, "game.log"));
        Assert.Contains("Scene \"Gameplay\" loaded.", log, StringComparison.Ordinal);
        // A second process reads back what the first one stored in the same folder, so it must
        // come after that run has ended.
        var shown = GameProcess.Run(["progress", "show", "--data-dir", folder.Path]);
        // Vehicle 2 was tried and refused on the way, so 1 here also shows that the refused choice
        // was not kept.
        Assert.Contains("Vehicle: 1", shown.Output, StringComparison.Ordinal);
        Assert.Contains("Level: 1", shown.Output, StringComparison.Ordinal);
        Assert.Contains("UnlockedLevel: 1", shown.Output, StringComparison.Ordinal);
        Assert.Contains("1: \"1 0\"", shown.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void On_a_fresh_start_the_level_list_shows_level_1_bright_and_level_2_greyed_with_its_lock()
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "levels.png");
        var script = Path.Combine(folder.Path, "levels.txt");
        // Enter says "Later", then Play, then Choose. The 250 frames before the last one are about
        // 4.2 s, just longer than the 4 s wait on the way to the garage.
        File.WriteAllText(script, "240 key Enter\n250 key Enter\n500 key Enter\n");
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "600", "--fixed-dt", "0.0166667", "--input-script", script, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Failure);

        // The pictures' skies, drawn from the courses: level 1's countryside blue, pale towards the
        // horizon, at full strength; level 2's dimmed.
        var picture = Png.Read(shot);
        var open = picture.Pixel(228, 292);
        // The same spot one column to the right: the level buttons are 206 pixels apart (228 + 206
        // = 434).
        var locked = picture.Pixel(434, 292);
        Assert.True(open.B > 180 && open.B > open.R + 30, $"level 1's picture is not its bright sky: {open}");
        Assert.True(locked.B < 120, $"level 2's picture is not greyed out: {locked}");

        // The lock: red at the right of level 2's number row, none on level 1.
        var lockPixels = 0;
        var onFirst = 0;
        for (var y = 402; y < 452; y++)
        {
            for (var x = 470; x < 525; x++)
            {
                var p = picture.Pixel(x, y);
                lockPixels += p.R > 180 && p.G < 100 && p.B < 100 ? 1 : 0;
                // Shifts the lock's area back by one column, so x 470 to 524 becomes 264 to 318 on
                // level 1.
                var q = picture.Pixel(x - 206, y);
                onFirst += q.R > 180 && q.G < 100 && q.B < 100 ? 1 : 0;
            }
        }

        // The area is 55 x 50, or 2750 pixels, so the lock has to fill about 7% of it.
        Assert.True(lockPixels > 200, $"only {lockPixels} red pixels where level 2's lock should be");
        Assert.Equal(0, onFirst);
    }

    /// <summary>
    /// Needs no display, so it is a plain Fact.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_exits_2_with_one_clear_line()
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        // X11 and Wayland clients find their display through these two variables; with either one
        // left set, a window might still open.
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        // TrimEnd drops the closing newline, which would otherwise split off an empty second line.
        var lines = run.Error.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("No display", lines[0], StringComparison.Ordinal);
        // .NET stack trace lines start this way, so an exception dumped on either stream fails the
        // test.
        Assert.DoesNotContain("   at ", run.Error + run.Output, StringComparison.Ordinal);
    }
}

public sealed class FrameCapWindowTests
{
    // Held to 5 frames a second, 20 frames cannot take less than the 19 intervals between them (3.8 s);
    // at the usual 60 they take a third of a second past the start-up.
    [WindowFact]
    public void The_frame_cap_holds_the_window_to_the_frames_it_names()
    {
        using var folder = new TempFolder();
        // Measures real time, start-up included. Start-up can only lengthen the result, so a lower
        // bound still holds on a slow machine, while an upper one might not.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "20", "--frame-cap", "5"]);
        var seconds = clock.Elapsed.TotalSeconds;
        Assert.True(run.ExitCode == 0, run.Failure);
        // 19 intervals of 0.2 s make 3.8 s; the limit leaves 0.1 s for timer inaccuracy.
        Assert.True(seconds >= 3.7, $"20 frames at 5 a second took {seconds:0.00} s");
    }
}
