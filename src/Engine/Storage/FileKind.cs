using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Storage;

/// <summary>What stands at a path: nothing, a regular file, a folder, a link, or something else (a FIFO, a device, a socket).</summary>
public enum EntryKind
{
    Missing,
    File,
    Folder,
    Link,
    Other,
}

/// <summary>
/// Tells what stands at a path without opening it. Opening a FIFO for reading waits for a writer, and a
/// device reads without end, so the game looks first and opens only regular files of its own.
/// </summary>
/// <remarks>
/// .NET gives no file type beyond "folder" and "link", so on Unix this asks the runtime's own native
/// file-status call (the one behind <see cref="File.Exists(string)"/>), whose mode carries the type bits.
/// Where that call is missing, every non-folder, non-link entry counts as a file, as before.
/// </remarks>
public static class FileKind
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int LinkType = 0xA000;

    /// <summary>What stands at <paramref name="path"/>; a link is said as such, unless <paramref name="followLinks"/>, when it is what it points to.</summary>
    public static EntryKind Of(string path, bool followLinks = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var status = default(FileStatus);
                var failed = followLinks ? Stat(path, out status) : LStat(path, out status);
                if (failed != 0)
                {
                    return EntryKind.Missing;
                }

                return (status.Mode & TypeMask) switch
                {
                    RegularType => EntryKind.File,
                    FolderType => EntryKind.Folder,
                    LinkType => EntryKind.Link,
                    _ => EntryKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what .NET itself can tell.
            }
        }

        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
        {
            return EntryKind.Link;
        }

        return Directory.Exists(path) ? EntryKind.Folder : info.Exists ? EntryKind.File : EntryKind.Missing;
    }

    /// <summary>Whether <paramref name="file"/> is open on a regular file (not a FIFO, a device or a socket).</summary>
    public static bool IsRegular(FileStream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            return FStat(file.SafeFileHandle.DangerousGetHandle(), out var status) == 0 && (status.Mode & TypeMask) == RegularType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // The runtime's file status: the first fields are flags and the mode; the rest is room for the others.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct FileStatus
    {
        [FieldOffset(4)]
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Stat(string path, out FileStatus status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int LStat(string path, out FileStatus status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern int FStat(IntPtr fd, out FileStatus status);
}
