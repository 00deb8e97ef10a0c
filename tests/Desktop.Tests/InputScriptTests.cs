/*
 * Follows an input script from its text to its effect: Parse turns lines into actions in frame
 * order, Load does the same from a file, and Apply feeds the actions due at a frame to a GameHost.
 * The parsing and loading tests mostly pin down the wording of the errors, which start with the
 * file and, for a bad line, its number. The host tests call Apply before host.Frame for each
 * frame, and that order decides which frame sees the input. MakePipe also serves the tests of the
 * data folder.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Desktop.Tests;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("10 click\n", 1, "use FRAME click OBJECT_NAME")]
    [InlineData("# intro\n\nten click Play\n", 3, "\"ten\" is not a frame number")]
    [InlineData("-1 key Enter\n", 1, "\"-1\" is not a frame number")]
    [InlineData("5 press Enter\n", 1, "unknown action \"press\"")]
    [InlineData("5 key Enterr\n", 1, "unknown key \"Enterr\"")]
    [InlineData("5 key 1\n", 1, "unknown key \"1\"")]
    [InlineData("5 key None\n", 1, "unknown key \"None\"")]
    [InlineData("1 key A\n2 hold Up\n", 2, "use FRAME hold KEY FRAMES")]
    [InlineData("1 hold Up 0\n", 1, "\"0\" is not a number of frames")]
    [InlineData("1 hold Up x\n", 1, "\"x\" is not a number of frames")]
    [InlineData("7\n", 1, "missing action")]
    [InlineData("1 hold K 2147483647\n", 1, "\"2147483647\" is not a number of frames (1 to 10000000)")]
    [InlineData("10000001 key A\n", 1, "\"10000001\" is not a frame number (0 to 10000000)")]
    [InlineData("99999999999 key A\n", 1, "is not a frame number")]
    [InlineData("1 key \u0001\u001b[31mX\n", 1, "unknown key \"\\x01\\x1B[31mX\"")]
    [InlineData("1 \u0000click Play\n", 1, "unknown action \"\\x00click\"")]
    public void Bad_lines_name_the_file_the_line_and_the_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        Assert.StartsWith($"run.txt:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_blank_lines_and_case_are_accepted_and_actions_run_in_frame_order()
    {
        // Mixes a comment line, a trailing comment, a line holding only a carriage return, and
        // words in either case. The frame 3 actions are written after frame 20 but must come out
        // first, with the hold still ahead of the click as written.
        var script = InputScript.Parse("# menu\n20 KEY enter   # confirm\n\r\n3 hold left 4\n3 click Play\n", "s");
        Assert.Collection(
            script.Actions,
            a => Assert.Equal((3, ScriptActionKind.Hold, Key.Left, 4), (a.Frame, a.Kind, a.Key, a.Frames)),
            a => Assert.Equal((3, ScriptActionKind.Click, "Play"), (a.Frame, a.Kind, a.Target)),
            a => Assert.Equal((20, ScriptActionKind.Key, Key.Enter), (a.Frame, a.Kind, a.Key)));
    }

    [Fact]
    public void A_held_key_stays_down_for_its_frames_and_a_tap_lasts_one_frame()
    {
        using var host = new GameHost();
        var script = InputScript.Parse("1 hold Up 3\n2 key Space\n", "s");
        var down = new List<bool>();
        var space = new List<bool>();
        for (var frame = 0; frame < 6; frame++)
        {
            script.Apply(frame, host);
            // Read between Apply and Frame, so each sample is what that frame is about to see. A
            // hold of 3 from frame 1 covers frames 1, 2 and 3, and the key is up again at 4.
            down.Add(host.InputState.IsDown(Key.Up));
            space.Add(host.InputState.IsPressed(Key.Space));
            host.Frame(GameHost.DefaultFrameSeconds);
        }

        Assert.Equal([false, true, true, true, false, false], down);
        Assert.Equal([false, false, true, false, false, false], space);
    }

    [Fact]
    public void A_click_reaches_the_live_button_and_a_missing_one_is_logged_once()
    {
        using var host = new GameHost();
        var clicks = 0;
        host.Scenes.Register("Menu", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new UiCanvas());
            var button = scene.Create("Play", canvas);
            button.Add(UiRect.Centered(200, 80));
            button.Add(new UiButton { Label = "Play", OnClick = () => clicks++ });
        });
        host.Scenes.Load("Menu");
        // The scene has an object named "Play" and none named "Garage", so the first click finds
        // its button and the second finds nothing.
        var script = InputScript.Parse("2 click Play\n3 click Garage\n", "menu.txt");
        for (var frame = 0; frame < 5; frame++)
        {
            script.Apply(frame, host);
            host.Frame(GameHost.DefaultFrameSeconds);
        }

        Assert.Equal(1, clicks);
        // The 2 after the file name is the script's line, not the frame. The loop runs on to frame
        // 4, so a warning repeated each frame would raise the count.
        Assert.Equal(1, host.Log.Count("Warning: menu.txt:2: no live button \"Garage\" to click at frame 3."));
    }

    [Fact]
    public void A_missing_script_file_is_a_clear_launch_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid() + ".txt");
        // The script is already read while the arguments are parsed, so a bad path gives no launch
        // options at all, only errors.
        Assert.Null(Cli.ParseLaunch(["--input-script", path], out var errors));
        Assert.Contains(errors, e => e.StartsWith(path + ": cannot read the input script", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_refused_and_a_long_word_is_shown_cut_short()
    {
        // "2 click " is 8 characters, and the 300 that follow make the 308 in the message.
        var tooLong = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 key A\n2 click " + new string('B', 300) + "\n", "run.txt"));
        Assert.Equal($"run.txt:2: the line is 308 characters long; a line holds at most {InputScript.MaxLineLength}", tooLong.Message);

        // This line is 156 characters and must pass the length check, so that the unknown key is
        // what gets reported, cut to 40 characters and an ellipsis.
        var word = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 key " + new string('Q', 150) + "\n", "run.txt"));
        Assert.Contains("unknown key \"" + new string('Q', 40) + "…\"", word.Message, StringComparison.Ordinal);
        Assert.True(word.Message.Length < 200, word.Message);
    }

    [Fact]
    public void A_script_file_over_1_MiB_is_refused_without_reading_it_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), "cr-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // Each line is 8 bytes, so one line more than fits takes the file just over: for 1 MiB,
        // 131073 lines or 1048584 bytes. Every line is valid, which leaves the size as the only
        // reason to refuse.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("1 key A\n", (InputScript.MaxFileBytes / 8) + 1)));
        try
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Equal($"{path}: the input script is larger than 1 MiB", e.Message);
        }
        finally
        {
            File.Delete(path);
        }

    }

    [Fact]
    public async Task A_pipe_or_a_device_is_refused_unopened_naming_the_file()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var pipe = Path.Combine(folder.Path, "script.txt");
        MakePipe(pipe);

        // Opened, the pipe would wait for a writer that never comes.
        var load = Task.Run(() => Assert.Throws<InputScriptException>(() => InputScript.Load(pipe)).Message);
        // The time limit turns a blocked open into a failed test instead of a run that hangs.
        Assert.Equal($"{pipe}: cannot read the input script (it is a named pipe, not a regular file)", await load.WaitAsync(TimeSpan.FromSeconds(20)));
        // Reading /dev/zero never reaches an end, so it has to be refused by its kind and not by
        // its size.
        Assert.Equal("/dev/zero: cannot read the input script (it is a device, not a regular file)", Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero")).Message);

        // A link to a regular script is read as the script.
        var real = Path.Combine(folder.Path, "real.txt");
        File.WriteAllText(real, "5 key Enter\n");
        var link = Path.Combine(folder.Path, "link.txt");
        File.CreateSymbolicLink(link, real);
        Assert.Equal(5, Assert.Single(InputScript.Load(link).Actions).Frame);
    }

    [Fact]
    public void A_script_may_start_with_a_byte_order_mark_and_only_there()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "bom.txt");
        // The mark stands directly before "200"; if it were kept as text, the first word would not
        // be a frame number.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "200 click GarageButton\n260 key Escape\n"u8]);
        var script = InputScript.Load(path);
        Assert.Equal([200, 260], script.Actions.Select(a => a.Frame));

        // Further on it is no blank: that line is refused.
        File.WriteAllBytes(path, [.. "200 key Escape\n"u8, 0xEF, 0xBB, 0xBF, .. "260 key Escape\n"u8]);
        Assert.StartsWith($"{path}:2: ", Assert.Throws<InputScriptException>(() => InputScript.Load(path)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the mkfifo program, so callers first check that they are on Linux. The exit code is
    /// checked here so that a failed set-up is not mistaken for a failure of the code under test.
    /// </summary>
    internal static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
