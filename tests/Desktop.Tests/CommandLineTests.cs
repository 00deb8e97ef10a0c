/*
 * Checks how command-line words become LaunchOptions, and what Cli.Run prints and returns when it
 * does not start a game. Tests of option values call Cli.ParseLaunch, which gives either the
 * options or null with a list of errors. Tests of exit codes go through Cli.Run, with string
 * writers taking the place of the console. Several options left off the command line stay null,
 * which keeps "not given" apart from an explicit choice.
 */
namespace CheckpointRush.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The separator may be a capital X. Arguments are split at single spaces, so no value in these
    /// tables can contain one.
    /// </summary>
    [Theory]
    [InlineData("--size 1920x1080", 1920, 1080)]
    [InlineData("--size 800X600", 800, 600)]
    [InlineData("--size 320x240", 320, 240)]
    public void Good_sizes_are_read(string args, int width, int height)
    {
        var options = Cli.ParseLaunch(args.Split(' '), out var errors);
        Assert.Empty(errors);
        Assert.Equal(new WindowSize(width, height), options!.Size);
    }

    /// <summary>
    /// Many values sit just outside a limit: a frame cap of 1001 is refused here while 1000 is read
    /// further down. NaN needs its own case because ordered comparisons with it are false, so it
    /// can slip past a range check. Some rows use values that are fine alone and fail only in
    /// combination, such as --windowed with --fullscreen.
    /// </summary>
    [Theory]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 1280x", "--size")]
    [InlineData("--size x720", "--size")]
    [InlineData("--size -1280x720", "--size")]
    [InlineData("--size 100x100", "--size")]
    [InlineData("--size 99999x720", "--size")]
    [InlineData("--size 12.5x7", "--size")]
    [InlineData("--quickstart 0", "--quickstart")]
    [InlineData("--quickstart 11", "--quickstart")]
    [InlineData("--quickstart 3:6", "--quickstart")]
    [InlineData("--quickstart 3:0", "--quickstart")]
    [InlineData("--quickstart 3:", "--quickstart")]
    [InlineData("--quickstart a:1", "--quickstart")]
    [InlineData("--quickstart 1:2:3", "--quickstart")]
    [InlineData("--fixed-dt 0", "--fixed-dt")]
    [InlineData("--fixed-dt -0.01", "--fixed-dt")]
    [InlineData("--fixed-dt NaN", "--fixed-dt")]
    [InlineData("--fixed-dt 2", "--fixed-dt")]
    [InlineData("--fixed-dt fast", "--fixed-dt")]
    [InlineData("--frame-cap -1", "--frame-cap")]
    [InlineData("--frame-cap 1001", "--frame-cap")]
    [InlineData("--frame-cap 60.5", "--frame-cap")]
    [InlineData("--frame-cap fast", "--frame-cap")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--ads maybe", "--ads")]
    [InlineData("--windowed --fullscreen", "--fullscreen")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder, not \"--headless\"")]
    [InlineData("--input-script --autopilot", "--input-script needs a file name, not \"--autopilot\"")]
    [InlineData("--screenshot -x", "--screenshot needs a file name, not \"-x\"")]
    [InlineData("--replay --headless", "--replay needs a file name, not \"--headless\"")]
    [InlineData("--replay run.replay --autopilot", "--replay plays the recorded run as it was: it cannot be used with --quickstart, --scene, --input-script or --autopilot.")]
    public void Bad_values_are_refused_naming_the_option_and_value(string args, string named)
    {
        var options = Cli.ParseLaunch(args.Split(' '), out var errors);
        Assert.Null(options);
        Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal));
        // The last word is normally the bad value, and the message must quote it: "--size 1280x"
        // has to mention "1280x". Words starting with two dashes are flags, not values. The
        // headless screenshot row is exempt because shot.png itself is fine there.
        var value = args.Split(' ')[^1];
        if (!value.StartsWith("--", StringComparison.Ordinal) && named != "--screenshot")
        {
            Assert.Contains(errors, e => e.Contains($"\"{value}\"", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Zero is a valid cap and must arrive as 0; null is kept for the option being absent.
    /// </summary>
    [Theory]
    [InlineData("--frame-cap 0", 0)]
    [InlineData("--frame-cap 144", 144)]
    [InlineData("--frame-cap 1000", 1000)]
    [InlineData("--windowed", null)]
    public void The_frame_cap_is_read_and_left_out_means_the_usual_cap(string args, int? cap)
    {
        var options = Cli.ParseLaunch(args.Split(' '), out var errors);
        Assert.Empty(errors);
        Assert.Equal(cap, options!.FrameCap);
    }

    [Fact]
    public void No_arguments_launch_as_the_parser_reads_an_empty_command_line()
    {
        // A start with no arguments skips the parser: its launch options must be the parser's for [].
        var parsed = Cli.ParseLaunch([], out var errors)!;
        Assert.Empty(errors);
        var plain = new LaunchOptions();
        // Reflection covers each public property, so one added later is compared without changing
        // this test.
        foreach (var property in typeof(LaunchOptions).GetProperties())
        {
            Assert.Equal(property.GetValue(parsed), property.GetValue(plain));
        }
    }

    [Fact]
    public void Every_game_flag_reaches_the_launch_options()
    {
        // "OFF" in capitals checks that the value is read without regard to case, and "4:2" must
        // fill both numbers of Quickstart.
        var options = Cli.ParseLaunch(
            ["--data-dir", "/tmp/x", "--fullscreen", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", "a.png",
             "--quickstart", "4:2", "--exit-on-result", "--autopilot", "--ads", "OFF"],
            out var errors);
        Assert.Empty(errors);
        Assert.NotNull(options);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.True(options.Fullscreen);
        Assert.Equal(30, options.Frames);
        // Compared to six decimals because the text is read into a float.
        Assert.Equal(0.0166667f, options.FixedDt!.Value, 6);
        Assert.Equal("a.png", options.Screenshot);
        Assert.Equal(new Quickstart(4, 2), options.Quickstart);
        Assert.True(options.ExitOnResult);
        Assert.True(options.Autopilot);
        Assert.False(options.Ads);
    }

    [Fact]
    public void Flags_left_out_follow_the_settings()
    {
        var options = Cli.ParseLaunch(["--quickstart", "7"], out _)!;
        Assert.Null(options.Fullscreen);
        Assert.Null(options.Size);
        Assert.Null(options.Ads);
        Assert.Null(options.Frames);
        // A level without a colon gets 1 as its second number.
        Assert.Equal(new Quickstart(7, 1), options.Quickstart);
        // Fullscreen has three states: --windowed gives false, which overrides the settings, where
        // null would follow them.
        Assert.False(Cli.ParseLaunch(["--windowed"], out _)!.Fullscreen);
    }

    [Fact]
    public void A_bad_flag_exits_2_with_a_clear_line_on_the_error_stream()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Cli.Run(["--size", "huge"], TextReader.Null, output, error);
        Assert.Equal(ExitCodes.CannotRun, code);
        Assert.Contains("--size: \"huge\" is not valid", error.ToString(), StringComparison.Ordinal);
        // The lines of a .NET stack trace contain " at ", so this fails if an exception is printed
        // in place of a plain message.
        Assert.DoesNotContain(" at ", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_and_version_exit_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, Cli.Run(["--help"], TextReader.Null, output, new StringWriter()));
        Assert.Contains("--quickstart", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("progress", output.ToString(), StringComparison.Ordinal);
        var version = new StringWriter();
        Assert.Equal(0, Cli.Run(["--version"], TextReader.Null, version, new StringWriter()));
        // Only the start is anchored, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.ToString());
    }

    [Fact]
    public void A_forgotten_data_folder_value_creates_no_folder_named_after_the_next_flag()
    {
        // Compared before and after, not simply expected to be missing, so a folder already lying
        // in the working directory does not fail the test.
        var before = Directory.Exists("--headless");
        var error = new StringWriter();
        Assert.Equal(ExitCodes.CannotRun, Cli.Run(["--data-dir", "--headless", "--frames", "1"], TextReader.Null, new StringWriter(), error));
        Assert.Contains("write ./--headless", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, Directory.Exists("--headless"));
    }

    [Fact]
    public void An_argument_starting_with_an_at_sign_is_an_ordinary_argument_not_a_file_of_arguments()
    {
        using var folder = new TempFolder();
        var self = Path.Combine(folder.Path, "args.rsp");
        // This file names itself, so expanding it as an argument file would never finish.
        File.WriteAllText(self, "@" + self + "\n--frames\n3\n");
        var harmless = Path.Combine(folder.Path, "frames.rsp");
        File.WriteAllText(harmless, "--frames\n3\n");
        // If @ were expanded, the first word would quietly add --frames 3, the second would read
        // without end and the third would recurse. Each must instead be reported exactly as typed.
        foreach (var word in (string[])["@" + harmless, "@/dev/zero", "@" + self])
        {
            var error = new StringWriter();
            Assert.Equal(ExitCodes.CannotRun, Cli.Run([word, "--headless", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error));
            Assert.StartsWith($"Unrecognized command or argument '{word}'.", error.ToString(), StringComparison.Ordinal);
        }

        // A value may start with @ too, and is taken as it is.
        Assert.Equal("@menu", Cli.ParseLaunch(["--scene", "@menu"], out _)!.Scene);
    }
}
