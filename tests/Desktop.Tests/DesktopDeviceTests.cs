/*
 * Checks when the device reports a desktop session, and that opening anything but an https address
 * returns false and logs why.
 */
using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Desktop.Tests;

/// <summary>The desktop device's links: where no browser can be shown, the caller learns it.</summary>
public class DesktopDeviceTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void Without_a_display_no_browser_can_be_shown(string? display, string? wayland, bool session)
    {
        // The variables come from a function, so the test machine's own display settings play no
        // part.
        var shown = DesktopDevice.HasDesktopSession(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        // Windows and macOS count as having a session whatever the variables say, so the expected
        // value there is true in all four cases.
        Assert.Equal(session || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), shown);
    }

    [Theory]
    [InlineData("http://example.org/")]
    [InlineData("")]
    [InlineData(null)]
    public void An_address_that_is_not_opened_reports_failure(string? url)
    {
        var log = new GameLog { WriteToConsole = false };
        Assert.False(new DesktopDevice(log, TimeProvider.System).OpenUrl(url));
        Assert.Contains(log.Recent, l => l.Contains("only https addresses are opened", StringComparison.Ordinal));
    }
}
