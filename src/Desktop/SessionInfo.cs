using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace CheckpointRush.Desktop;

/// <summary>What a bug report needs to know about this copy of the game: its version and the system it runs on.</summary>
public static class SessionInfo
{
    /// <summary>
    /// The program's version as built (the assembly's informational version, which <c>--version</c> prints):
    /// a source revision after the <c>+</c> is cut to its first 7 characters, as <c>git</c> shows it.
    /// </summary>
    public static string Version { get; } = ShortVersion(typeof(SessionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary><paramref name="informational"/> with a full commit hash after the <c>+</c> cut to 7 characters.</summary>
    public static string ShortVersion(string informational)
    {
        ArgumentNullException.ThrowIfNull(informational);
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0 || informational.Length - plus - 1 != 40)
        {
            return informational;
        }

        foreach (var c in informational.AsSpan(plus + 1))
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return informational;
            }
        }

        return informational[..(plus + 8)];
    }

    /// <summary>
    /// The lines that open a session in the log: the version and the time first, then the system, the .NET
    /// runtime and the data folder. The window adds the graphics driver and the display once it is open.
    /// </summary>
    public static IReadOnlyList<string> Header(string dataFolder, DateTimeOffset now) =>
    [
        $"Checkpoint Rush {Version}, session started {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}",
        $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})",
        $"Data folder: {dataFolder}",
    ];
}
