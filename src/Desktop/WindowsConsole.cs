using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace CheckpointRush.Desktop;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console window. Started from a
/// terminal, it takes that terminal's console, so the commands (<c>progress show</c>, <c>--help</c>) and
/// the log still print there.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutputHandle = -11;

    /// <summary>
    /// Attaches to the console of the program that started this one, when this one has none of its own
    /// (a windowed program); does nothing elsewhere, for a console build, or when there is no such
    /// console (a double-click). Call it before anything touches <see cref="Console"/>.
    /// </summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            Attach();
        }
    }

    [SupportedOSPlatform("windows")]
    private static void Attach()
    {
        // Output sent to a file or a pipe (checkpoint-rush progress show > file) already has its place and
        // keeps it; only a program with nowhere to print takes the parent's console.
        var output = GetStdHandle(StdOutputHandle);
        if (GetConsoleWindow() == IntPtr.Zero && (output == IntPtr.Zero || output == new IntPtr(-1)))
        {
            // False when the parent has no console either: then there is nothing to print to.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);
}
