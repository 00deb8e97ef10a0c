using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CheckpointRush.Engine.Storage;

/// <summary>What stands at a path in the file system.</summary>
public enum EntryKind
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>A regular file.</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,

    /// <summary>A named pipe (FIFO): opening it waits for the other end.</summary>
    Pipe,

    /// <summary>A character or block device, such as <c>/dev/zero</c>.</summary>
    Device,

    /// <summary>A socket.</summary>
    Socket,
}

/// <summary>A file that is read from outside is not a regular file, so it is not opened.</summary>
public sealed class NotARegularFileException : IOException
{
    /// <summary>Makes the exception for <paramref name="path"/>, which is <paramref name="kind"/>.</summary>
    public NotARegularFileException(string path, EntryKind kind)
        : base($"{path} is {DataFiles.Describe(kind)}, not a regular file")
    {
        Kind = kind;
    }

    /// <summary>Makes the exception.</summary>
    public NotARegularFileException()
    {
    }

    /// <summary>Makes the exception.</summary>
    public NotARegularFileException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the exception.</summary>
    public NotARegularFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>What stands at the path.</summary>
    public EntryKind Kind { get; }
}

/// <summary>
/// The game's rules for the files it reads and writes. A file the game writes in its data folder is
/// never reached through a link or written into a pipe or a device: whatever stands at its name that is
/// not a regular file is moved aside (renamed, never deleted) first. A file it reads from outside is
/// opened only when it is a regular file (a pipe would wait forever for a writer, a device never ends),
/// and its size is checked on the bytes read, not on the length the file system reports.
/// </summary>
public static class DataFiles
{
    /// <summary>Marker put between a file's name and the timestamp when it is moved aside.</summary>
    public const string AsideMarker = ".damaged-";

    // The file types of the runtime's own portable file status (the same on every Unix system).
    private const int TypeMask = 0xF000;
    private const int TypePipe = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeFolder = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeFile = 0x8000;
    private const int TypeLink = 0xA000;
    private const int TypeSocket = 0xC000;

    // Larger than the runtime's status record; the type is in its second 32-bit field.
    private const int StatusBytes = 256;

    private static bool _nativeMissing;

    /// <summary>
    /// What stands at <paramref name="path"/>. With <paramref name="followLinks"/> a link counts as what it
    /// leads to (nothing, when it leads nowhere); without, a link is <see cref="EntryKind.Link"/>.
    /// </summary>
    public static EntryKind KindOf(string path, bool followLinks = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsWindows() && NativeKind(path, followLinks) is { } kind)
        {
            return kind;
        }

        // Windows (and a runtime without its native file status): links, folders and files only.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
        {
            return EntryKind.Link;
        }

        if (Directory.Exists(path))
        {
            return EntryKind.Folder;
        }

        return File.Exists(path) ? EntryKind.File : EntryKind.None;
    }

    /// <summary>The kind in a few words, for a log line: "a link", "a named pipe", ….</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.None => "missing",
        EntryKind.File => "a file",
        EntryKind.Folder => "a folder",
        EntryKind.Link => "a link",
        EntryKind.Pipe => "a named pipe",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        _ => "not a file",
    };

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> aside when it is not a regular file (a link,
    /// followed, would put the game's file wherever it leads; a pipe or a device takes writes nowhere):
    /// renamed to <c>NAME.damaged-YYYYMMDD-HHMMSS</c> in local time from <paramref name="time"/>, so the
    /// game can make its own file there.
    /// </summary>
    /// <returns>The one log line that says what was moved where, or null when nothing was in the way.</returns>
    /// <exception cref="IOException">The entry cannot be renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string? MoveAsideIfNotAFile(string path, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        var kind = KindOf(path);
        if (kind is EntryKind.None or EntryKind.File)
        {
            return null;
        }

        var target = AsideName(path, time);
        if (kind == EntryKind.Folder || (kind == EntryKind.Link && Directory.Exists(path)))
        {
            // A link that leads to a folder is renamed as a folder is (the file call refuses it), and
            // still only the link moves.
            Directory.Move(path, target);
        }
        else
        {
            // A rename moves the entry itself, never what a link leads to.
            File.Move(path, target);
        }

        return $"{path} was {Describe(kind)}, not a file; moved it to {target} so that the game can keep its own file there.";
    }

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file (a link to one included): at most
    /// <paramref name="limit"/> + 1 bytes, so a result longer than <paramref name="limit"/> says the file is
    /// too large without the rest being read.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="NotARegularFileException">A folder, a pipe, a device or a socket is at the path; it is not opened.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadRegular(string path, int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        var kind = KindOf(path, followLinks: true);
        if (kind == EntryKind.None)
        {
            throw new FileNotFoundException($"{path} does not exist", path);
        }

        if (kind != EntryKind.File)
        {
            throw new NotARegularFileException(path, kind);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var cap = limit + 1;
        var buffer = new byte[Math.Min(cap, 64 * 1024)];
        var total = 0;
        while (total < cap)
        {
            if (total == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(cap, buffer.Length * 2L));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Whether <paramref name="file"/> is open on a regular file, for a file that was looked at before it
    /// was opened and might have been swapped in between. True where the runtime's file status is missing.
    /// </summary>
    public static bool IsRegular(FileStream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (OperatingSystem.IsWindows() || _nativeMissing)
        {
            return true;
        }

        var status = new byte[StatusBytes];
        try
        {
            return FStat(file.SafeFileHandle, status) == 0 && (BitConverter.ToInt32(status, 4) & TypeMask) == TypeFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return true;
        }
    }

    /// <summary>The name that whatever stands at <paramref name="path"/> is moved aside to: <c>NAME.damaged-YYYYMMDD-HHMMSS</c> (with "-2", "-3", … when taken), in local time from <paramref name="time"/>.</summary>
    public static string AsideName(string path, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return FreeName(path + AsideMarker + Stamp(time), static p => KindOf(p) != EntryKind.None);
    }

    internal static string Stamp(TimeProvider time) => time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    internal static string FreeName(string name, Func<string, bool> taken)
    {
        var target = name;
        for (var n = 2; taken(target); n++)
        {
            target = name + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    private static EntryKind? NativeKind(string path, bool followLinks)
    {
        if (_nativeMissing)
        {
            return null;
        }

        var status = new byte[StatusBytes];
        var name = Encoding.UTF8.GetBytes(path + "\0");
        int result;
        try
        {
            result = followLinks ? Stat(name, status) : LStat(name, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return null;
        }

        if (result != 0)
        {
            // Nothing there (or a link that leads nowhere), or a path that cannot be looked at: the managed
            // look tells which.
            return null;
        }

        return (BitConverter.ToInt32(status, 4) & TypeMask) switch
        {
            TypeFile => EntryKind.File,
            TypeFolder => EntryKind.Folder,
            TypeLink => EntryKind.Link,
            TypePipe => EntryKind.Pipe,
            TypeCharDevice or TypeBlockDevice => EntryKind.Device,
            TypeSocket => EntryKind.Socket,
            _ => null,
        };
    }

    // The runtime's own file status calls (its native library ships with every .NET on Unix); .NET has no
    // public way to tell a pipe or a device from a file.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat(byte[] path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat(byte[] path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern int FStat(Microsoft.Win32.SafeHandles.SafeFileHandle file, [Out] byte[] status);
}
