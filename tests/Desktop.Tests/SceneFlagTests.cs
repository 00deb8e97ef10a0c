/*
 * Checks the --scene flag at two depths. Headless runs show which scene really loads, or how an
 * unknown name is refused; the misuse cases stop at Cli.ParseLaunch, which returns null and fills
 * a list of errors without starting a game.
 */
namespace CheckpointRush.Desktop.Tests;

public sealed class SceneFlagTests
{
    [Fact]
    public void A_named_scene_opens_instead_of_the_splash()
    {
        using var folder = new TempFolder();
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "5", "--scene", "testtrack", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);
        Assert.True(code == ExitCodes.Ok, error.ToString());
        var log = File.ReadAllText(Path.Combine(folder.Path, GameRunner.LogFileName));
        Assert.Contains("Scene \"testtrack\" loaded.", log, StringComparison.Ordinal);
        // Without this check, a run that loaded the splash first and then moved on to testtrack
        // would pass too.
        Assert.DoesNotContain("Scene \"Splash\" loaded.", log, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_exits_2_naming_it_and_the_scenes_there_are()
    {
        using var folder = new TempFolder();
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "5", "--scene", "racetrack", "--data-dir", folder.Path], TextReader.Null, new StringWriter(), error);
        Assert.Equal(ExitCodes.CannotRun, code);
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        // The one line has to repeat the wrong name and also offer the real ones, of which
        // testtrack and Splash are checked as samples.
        Assert.Contains("\"racetrack\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("testtrack", lines[0], StringComparison.Ordinal);
        Assert.Contains("Splash", lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row combines two flags that each choose the opening scene; the other two end the
    /// command line where the flag's value should be.
    /// </summary>
    [Theory]
    [InlineData("--scene testtrack --quickstart 1", "--quickstart")]
    [InlineData("--scene", "--scene")]
    [InlineData("--screenshot", "--screenshot")]
    public void Scene_flag_misuse_is_refused(string args, string named)
    {
        Assert.Null(Cli.ParseLaunch(args.Split(' '), out var errors));
        Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal));
    }
}
