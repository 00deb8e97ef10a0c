/*
 * Checks the short parser for window flags against the full command-line parser. TryParse may take
 * a command line only if it reads it exactly as Cli.ParseLaunch does; for anything else it must
 * return null, which hands the arguments on. Null is therefore not an error: it covers wrong
 * values and also flags that only the full parser handles.
 */
namespace CheckpointRush.Desktop.Tests;

/// <summary>The hand-read window flags: what they take must be read exactly as the full parser reads it.</summary>
public sealed class QuickLaunchTests
{
    /// <summary>
    /// Includes the limits and odd spellings: frame cap 0 and 1000, leading zeros, spaces around a
    /// size, upper case. Folder values that look like commands, such as show, are still plain
    /// folder names.
    /// </summary>
    public static TheoryData<string[]> Taken => new()
    {
        { new[] { "--data-dir", "/tmp/cr", "--size", "1280x720", "--frames", "1", "--ads", "off" } },
        { new[] { "--windowed" } },
        { new[] { "--fullscreen", "--data-dir", "progress" } },
        { new[] { "--data-dir", "show" } },
        { new[] { "--data-dir", "a folder with spaces", "--windowed" } },
        { new[] { "--data-dir", "@list" } },
        { new[] { "--data-dir", "./-odd" } },
        { new[] { "--size", "800X600", "--frame-cap", "0" } },
        { new[] { "--size", " 1920x1080 " } },
        { new[] { "--frame-cap", "1000", "--frames", "007" } },
        { new[] { "--ads", "ON" } },
        { new[] { "--ads", "Off", "--fullscreen", "--size", "320x240" } },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public void Takes_the_window_flags_as_the_full_parser_reads_them(string[] args)
    {
        var quick = QuickLaunch.TryParse(args);
        var full = Cli.ParseLaunch(args, out var errors);
        Assert.Empty(errors);
        Assert.NotNull(quick);
        Assert.NotNull(full);
        // Compares the flags that the short parser does not take as well, so their defaults must
        // agree in both. A new launch option needs adding to both lists.
        Assert.Equal(
            (full.DataDir, full.Fullscreen, full.Size, full.Frames, full.FrameCap, full.Ads, full.Headless, full.FixedDt, full.Screenshot, full.Quickstart, full.Scene, full.ExitOnResult, full.Autopilot, full.InputScript, full.Replay, full.Ghost),
            (quick.DataDir, quick.Fullscreen, quick.Size, quick.Frames, quick.FrameCap, quick.Ads, quick.Headless, quick.FixedDt, quick.Screenshot, quick.Quickstart, quick.Scene, quick.ExitOnResult, quick.Autopilot, quick.InputScript, quick.Replay, quick.Ghost));
    }

    /// <summary>
    /// Repeated or conflicting flags, values out of range, the --size=... form and a folder
    /// starting with a dash are all left alone, as is a frame cap of 1001, one past the limit.
    /// </summary>
    [Theory]
    [InlineData("--size 1280")]
    [InlineData("--size 100x100")]
    [InlineData("--size -1280x720")]
    [InlineData("--size=1280x720")]
    [InlineData("--size")]
    [InlineData("--frames 0")]
    [InlineData("--frames 1.5")]
    [InlineData("--frames +3")]
    [InlineData("--frame-cap 1001")]
    [InlineData("--frame-cap -1")]
    [InlineData("--ads maybe")]
    [InlineData("--windowed --fullscreen")]
    [InlineData("--windowed --windowed")]
    [InlineData("--frames 1 --frames 2")]
    [InlineData("--data-dir a --data-dir b")]
    [InlineData("--data-dir --headless")]
    [InlineData("--data-dir -")]
    [InlineData("--headless")]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("progress show")]
    [InlineData("--data-dir d progress show")]
    [InlineData("--bogus")]
    [InlineData("--quickstart 3")]
    [InlineData("--Windowed")]
    public void Leaves_everything_else_to_the_full_parser(string args)
    {
        // Split at spaces, so a value with a space in it cannot be written as a case here.
        Assert.Null(QuickLaunch.TryParse(args.Split(' ')));
    }

    [Fact]
    public void Leaves_an_empty_value_to_the_full_parser()
    {
        Assert.Null(QuickLaunch.TryParse(["--data-dir", ""]));
    }
}
