using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Raylib.Platform;

/// <summary>
/// Finds out whether a window can open before raylib tries: raylib crashes the process instead of
/// failing when there is no display.
/// </summary>
public static partial class DisplayCheck
{
    // The probe's connection stays open for the life of the process: a virtual X server (Xvfb) resets
    // when its last client disconnects, and a window opened during that reset fails to find the display.
    private static IntPtr _connection;

    /// <summary>
    /// Null when a window can be tried; otherwise one line saying what is missing. Only Linux and the
    /// BSDs need an X display (Wayland sessions provide one through XWayland); Windows and macOS always
    /// have a desktop when a user runs the game.
    /// </summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display: DISPLAY is not set. Run the game in a desktop session, or under xvfb-run, or use --headless.";
        }

        if (_connection != IntPtr.Zero)
        {
            return null;
        }

        IntPtr handle;
        try
        {
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No display: libX11.so.6 is missing. Install the X11 client libraries (libx11-6) to open the game window.";
        }

        if (handle == IntPtr.Zero)
        {
            return $"No display: cannot connect to the X display \"{display}\". Check that it is running, or use --headless.";
        }

        _connection = handle;
        return null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
