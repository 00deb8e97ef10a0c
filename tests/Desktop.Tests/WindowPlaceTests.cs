/*
 * Checks how the window's place survives between runs: PlayerSettings saves position, size and
 * maximised state to a file and loads them back, and WindowPlacement.Fit turns a saved rectangle
 * into one that suits the displays given to it. The settings tests go through a real file in a
 * temporary folder and look for complaints in a silent log. The placement tests use only
 * rectangles in desktop coordinates, where y grows downwards.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;

namespace CheckpointRush.Desktop.Tests;

public sealed class WindowPlaceTests : IDisposable
{
    /// <summary>
    /// Together with Side this spans x 0 to 3200. Side covers y 200 to 1224, so the strip above it
    /// belongs to no display.
    /// </summary>
    private static readonly DesktopRect Main = new(0, 0, 1920, 1080);

    // A second display to the right of the main one, smaller and lower.
    private static readonly DesktopRect Side = new(1920, 200, 1280, 1024);

    /// <summary>
    /// xUnit builds a new instance for each test case, so no settings file or log line carries over
    /// from one case to the next.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string SettingsPath => Path.Combine(_folder.Path, PlayerSettings.FileName);

    [Fact]
    public void The_place_and_the_maximised_state_load_back_and_a_file_without_them_opens_centred()
    {
        // Load has to return even a corner left of and below the main display unchanged; judging
        // it against displays is left to Fit.
        new PlayerSettings { WindowPosition = (-40, 2000), WindowMaximized = true, WindowWidth = 1000, WindowHeight = 600 }.Save(SettingsPath);
        var loaded = PlayerSettings.Load(SettingsPath, _log);
        Assert.Equal((-40, 2000), loaded.WindowPosition);
        Assert.True(loaded.WindowMaximized);
        Assert.Equal((1000, 600), (loaded.WindowWidth, loaded.WindowHeight));

        // Saving over the same file shows that an unset place leaves no trace of the earlier one.
        new PlayerSettings().Save(SettingsPath);
        var fresh = PlayerSettings.Load(SettingsPath, _log);
        Assert.Null(fresh.WindowPosition);
        Assert.False(fresh.WindowMaximized);
        Assert.DoesNotContain("windowX", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
        Assert.Empty(_log.Recent);
    }

    [Theory]
    [InlineData("\"windowX\": 100", "windowY missing: one corner is no place")]
    [InlineData("\"windowX\": 100, \"windowY\": \"20\"", "a string")]
    [InlineData("\"windowX\": 100, \"windowY\": 99999", "far off any display a desktop can have")]
    [InlineData("\"windowX\": 1.5, \"windowY\": 20", "not a whole number")]
    public void A_place_that_is_not_two_whole_numbers_in_range_opens_centred(string fields, string why)
    {
        File.WriteAllText(SettingsPath, "{ " + fields + " }");
        var loaded = PlayerSettings.Load(SettingsPath, _log);
        Assert.True(loaded.WindowPosition is null, why);
    }

    [Fact]
    public void A_bad_maximised_flag_is_said_and_keeps_its_default()
    {
        File.WriteAllText(SettingsPath, "{ \"windowMaximized\": \"yes\" }");
        Assert.False(PlayerSettings.Load(SettingsPath, _log).WindowMaximized);
        Assert.True(_log.Contains("field \"windowMaximized\" has the value \"yes\""));
    }

    /// <summary>
    /// Centring is on the main display: 800 wide gives (1920 - 800) / 2 = 560. The area covered
    /// does not decide alone: the window at 1500, 100 covers more of Side (860 x 620) than of Main
    /// (420 x 720), yet goes to Main, as its top edge lies above Side's top at 200.
    /// </summary>
    public static TheoryData<string, DesktopRect, DesktopRect> Places => new()
    {
        { "on the main display: kept", new DesktopRect(100, 80, 1280, 720), new DesktopRect(100, 80, 1280, 720) },
        { "on the side display: kept", new DesktopRect(2000, 300, 800, 600), new DesktopRect(2000, 300, 800, 600) },
        { "hanging over the right edge: moved in", new DesktopRect(1500, 100, 1280, 720), new DesktopRect(640, 100, 1280, 720) },
        { "hanging over the bottom: moved up", new DesktopRect(100, 900, 1280, 720), new DesktopRect(100, 360, 1280, 720) },
        { "across two displays: on the one it covers most", new DesktopRect(1700, 300, 1000, 600), new DesktopRect(1920, 300, 1000, 600) },
        { "bigger than its display: shrunk to it", new DesktopRect(2000, 250, 1600, 1200), new DesktopRect(1920, 200, 1280, 1024) },
        { "title bar above every display: centred", new DesktopRect(100, -300, 800, 600), new DesktopRect(560, 240, 800, 600) },
        { "on a display since unplugged: centred", new DesktopRect(-2500, 100, 800, 600), new DesktopRect(560, 240, 800, 600) },
        { "only a sliver on a display: centred", new DesktopRect(1900, 50, 800, 600), new DesktopRect(560, 240, 800, 600) },
        { "in the gap above the lower display: centred", new DesktopRect(2500, 20, 400, 150), new DesktopRect(760, 465, 400, 150) },
        { "centred and too big: shrunk to the main display", new DesktopRect(-5000, 0, 2560, 1440), new DesktopRect(0, 0, 1920, 1080) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_saved_place_is_kept_on_the_displays_there_are_now(string why, DesktopRect saved, DesktopRect expected)
    {
        Assert.True(expected == WindowPlacement.Fit(saved, [Main, Side]), $"{why}: got {WindowPlacement.Fit(saved, [Main, Side])}");
    }

    [Fact]
    public void With_no_display_known_the_saved_place_is_taken_as_it_is()
    {
        var saved = new DesktopRect(300, 200, 1280, 720);
        Assert.Equal(saved, WindowPlacement.Fit(saved, []));
        // A display of zero size counts as no display, so the place is neither shrunk to nothing
        // nor centred.
        Assert.Equal(saved, WindowPlacement.Fit(saved, [new DesktopRect(0, 0, 0, 0)]));
    }
}
