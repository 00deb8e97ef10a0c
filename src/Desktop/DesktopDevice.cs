using System.Diagnostics;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Desktop;

/// <summary>
/// The device of a desktop machine: addresses go to the system's opener as one argument, never through a
/// shell; the screen sleep setting is recorded (the window's own activity keeps most desktops awake).
/// </summary>
public sealed class DesktopDevice(GameLog log, TimeProvider time) : IDevice
{
    /// <inheritdoc/>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc/>
    public ScreenSleep ScreenSleep { get; private set; }

    /// <inheritdoc/>
    public DateTime LocalNow => time.GetLocalNow().DateTime;

    /// <inheritdoc/>
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.IsOpenable(url, out var uri))
        {
            log.Warn($"Not opening \"{url}\": only https addresses are opened.");
            return false;
        }

        if (!HasDesktopSession(Environment.GetEnvironmentVariable))
        {
            log.Warn($"Could not open {uri!.AbsoluteUri}: there is no desktop session to show a browser in.");
            return false;
        }

        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri!.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"Could not open {uri!.AbsoluteUri}: {opener} is not available ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// Whether a browser could be shown: always on Windows and macOS; elsewhere only with an X or Wayland
    /// display named in the environment (read through <paramref name="variable"/>).
    /// </summary>
    public static bool HasDesktopSession(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrEmpty(variable("DISPLAY")) || !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));
    }

    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;

    /// <inheritdoc/>
    public void SetScreenSleep(ScreenSleep sleep) => ScreenSleep = sleep;
}
