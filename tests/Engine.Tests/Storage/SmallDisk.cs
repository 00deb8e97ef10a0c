using System.Diagnostics;

namespace CheckpointRush.Engine.Tests.Storage;

/// <summary>
/// A tiny disk of its own (a tmpfs of a few hundred KiB mounted on a temp folder) that a test can fill to
/// the last byte, free again, or make read-only. Mounting needs root; <see cref="SmallDiskFactAttribute"/>
/// skips the test with the reason elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    public SmallDisk(int kib = 256)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cr-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", Path);
    }

    /// <summary>Why small disks cannot be made here, or null when they can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var file = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
        }

        try
        {
            while (true)
            {
                file.Write(block, 0, 1);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Deletes the filler file: the disk has room again.</summary>
    public void Free() => File.Delete(Filler);

    /// <summary>Makes the whole disk read-only, as a write-protected drive or a read-only mount is.</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "small disks are tmpfs mounts, which this test makes on Linux only";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "mounting a small tmpfs to fill needs root; run the tests as root to check a full and a read-only disk";
        }

        try
        {
            new SmallDisk(16).Dispose();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return "cannot mount a tmpfs here: " + e.Message;
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
        }
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped with the reason where none can be made.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why)
        {
            Skip = why;
        }
    }
}
