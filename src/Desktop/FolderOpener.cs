using System.ComponentModel;
using System.Diagnostics;
using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Desktop;

/// <summary>
/// Opens a local folder in the desktop's file manager: xdg-open on Linux, open on macOS, Explorer on
/// Windows. The folder is handed over as one argument, never through a shell, so no character in its
/// name can run anything.
/// </summary>
public static class FolderOpener
{
    /// <summary>
    /// The command that opens <paramref name="folder"/>, or null (with the reason) when it is not a local
    /// folder that exists.
    /// </summary>
    public static ProcessStartInfo? CommandFor(string folder, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathFullyQualified(folder))
        {
            problem = $"\"{folder}\" is not a full path";
            return null;
        }

        var full = Path.GetFullPath(folder);
        if (full.StartsWith(@"\\", StringComparison.Ordinal) || full.StartsWith("//", StringComparison.Ordinal))
        {
            problem = $"{full} is a network folder; only local folders are opened";
            return null;
        }

        if (!Directory.Exists(full))
        {
            problem = $"{full} does not exist";
            return null;
        }

        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(full);
        return info;
    }

    /// <summary>Opens <paramref name="folder"/>; what goes wrong is one log line. <paramref name="start"/> runs the command (tests).</summary>
    /// <returns>Whether the file manager was started.</returns>
    public static bool Open(string folder, GameLog log, Func<ProcessStartInfo, bool>? start = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (CommandFor(folder, out var problem) is not { } info)
        {
            log.Warn($"Not opening the data folder: {problem}.");
            return false;
        }

        try
        {
            var started = start?.Invoke(info) ?? Start(info);
            if (started)
            {
                log.Info($"Opened the data folder {info.ArgumentList[0]} with {info.FileName}.");
            }

            return started;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"Could not open the data folder {info.ArgumentList[0]} with {info.FileName}: {e.Message}");
            return false;
        }
    }

    private static bool Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
