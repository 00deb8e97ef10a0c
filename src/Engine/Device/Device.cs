using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Engine.Device;

/// <summary>How long the screen may stay idle before it sleeps.</summary>
public enum ScreenSleep
{
    /// <summary>The system's own setting.</summary>
    SystemSetting,

    /// <summary>The screen never sleeps while the game runs.</summary>
    Never,
}

/// <summary>The device services the game uses.</summary>
public interface IDevice
{
    /// <summary>
    /// Opens a web address in the browser. Only https addresses are opened; anything else is logged and
    /// ignored. Returns whether the address went to a browser: false for an address that is not opened and
    /// where no browser can be started (no desktop session, no opener), so that the caller can show it.
    /// </summary>
    bool OpenUrl(string? url);

    /// <summary>Asks the program to quit at the end of the frame.</summary>
    void Quit();

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    bool QuitRequested { get; }

    /// <summary>Sets the screen's sleep time-out.</summary>
    void SetScreenSleep(ScreenSleep sleep);

    /// <summary>The current screen sleep time-out.</summary>
    ScreenSleep ScreenSleep { get; }

    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }
}

/// <summary>Shared checks of the device services.</summary>
public static class WebAddress
{
    /// <summary>Whether <paramref name="url"/> is an absolute https address with a host.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048 || url.Any(char.IsControl))
        {
            return false;
        }

        return Uri.TryCreate(url, UriKind.Absolute, out uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;
    }
}

/// <summary>A device for tests and headless runs: records addresses instead of opening them, with a settable clock.</summary>
public sealed class RecordingDevice(GameLog log) : IDevice
{
    /// <summary>Addresses that would have been opened.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>
    /// Whether addresses count as opened (the default). Off, as on a machine with no browser, every address
    /// is refused: <see cref="OpenUrl"/> logs it and returns false, and <see cref="Opened"/> stays as it is.
    /// </summary>
    public bool OpensLinks { get; set; } = true;

    /// <inheritdoc/>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc/>
    public ScreenSleep ScreenSleep { get; private set; }

    /// <inheritdoc/>
    public DateTime LocalNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <inheritdoc/>
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.IsOpenable(url, out var uri))
        {
            log.Warn($"Not opening \"{url}\": only https addresses are opened.");
            return false;
        }

        if (!OpensLinks)
        {
            log.Info($"No browser to open {uri!.AbsoluteUri}.");
            return false;
        }

        Opened.Add(uri!.AbsoluteUri);
        return true;
    }

    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;

    /// <inheritdoc/>
    public void SetScreenSleep(ScreenSleep sleep) => ScreenSleep = sleep;
}
