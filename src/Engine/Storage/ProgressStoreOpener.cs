using System.Globalization;
using CheckpointRush.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// Opens the progress store of a data folder the way the game needs it: a damaged file never stops the
/// game, a folder that cannot be written means an in-memory store for the session, and a second running
/// copy of the game is refused before it can touch the file.
/// </summary>
public static class ProgressStoreOpener
{
    /// <summary>Name of the database file in the data folder.</summary>
    public const string DatabaseFileName = "progress.db";

    /// <summary>Name of the lock file that a running game holds in the data folder.</summary>
    public const string LockFileName = "progress.lock";

    /// <summary>Marker put between the database name and the timestamp of a file that was moved aside.</summary>
    public const string DamagedMarker = ".damaged-";

    /// <summary>
    /// Opens <c>progress.db</c> in <paramref name="dataFolder"/>, creating the folder if needed.
    /// </summary>
    /// <returns>
    /// A <see cref="SqliteProgressStore"/>; or a <see cref="MemoryProgressStore"/> when the folder cannot be
    /// created or written, after one log line that says why progress will not be kept.
    /// </returns>
    /// <remarks>
    /// A damaged or unreadable database (not a database, a failed integrity check, a layout this game does
    /// not know) is renamed to <c>progress.db.damaged-YYYYMMDD-HHMMSS</c> in local time from
    /// <paramref name="time"/>, with its <c>-wal</c> and <c>-shm</c> files renamed to match so that the copy
    /// still opens with its journal; one log line names both paths and a fresh store is opened. Nothing is
    /// ever deleted.
    /// </remarks>
    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    public static IProgressStore Open(string dataFolder, GameLog log, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);

        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return InMemory(log, $"the data folder {dataFolder} cannot be created ({e.Message})");
        }

        var lockPath = Path.Combine(folder, LockFileName);
        FileStream folderLock;
        try
        {
            folderLock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new StoreInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(log, $"the data folder {folder} cannot be written ({e.Message})");
        }

        var dbPath = Path.Combine(folder, DatabaseFileName);
        try
        {
            try
            {
                return SqliteProgressStore.Open(dbPath, log, folderLock);
            }
            catch (ProgressFileDamagedException e)
            {
                var aside = MoveAside(dbPath, time);
                log.Warn($"The progress file {dbPath} is damaged ({e.Message}); moved it to {aside} and started with fresh progress.");
                return SqliteProgressStore.Open(dbPath, log, folderLock);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or ProgressFileDamagedException)
        {
            folderLock.Dispose();
            return InMemory(log, $"{dbPath} cannot be opened or written ({e.Message})");
        }
    }

    private static MemoryProgressStore InMemory(GameLog log, string why)
    {
        log.Warn($"Progress will not be kept this session: {why}.");
        return new MemoryProgressStore();
    }

    // A lock held by another open file shows as EWOULDBLOCK (Linux 11, macOS 35) or a sharing or lock
    // violation on Windows; anything else is a plain failure to create the file.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static string MoveAside(string dbPath, TimeProvider time)
    {
        var stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = dbPath + DamagedMarker + stamp;
        for (var n = 2; Exists(target); n++)
        {
            target = dbPath + DamagedMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(dbPath, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(dbPath + suffix))
            {
                File.Move(dbPath + suffix, target + suffix);
            }
        }

        return target;

        static bool Exists(string path) => File.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm");
    }
}

/// <summary>Another running copy of the game holds the progress in the same data folder.</summary>
public sealed class StoreInUseException : Exception
{
    /// <summary>Creates the exception for <paramref name="folder"/>.</summary>
    public StoreInUseException(string folder, Exception? inner = null)
        : base($"Checkpoint Rush is already running with the progress in {folder}; close the other window first.", inner)
    {
        Folder = folder;
    }

    /// <summary>Creates the exception with a general message.</summary>
    public StoreInUseException() : base("Checkpoint Rush is already running; close the other window first.")
    {
        Folder = "";
    }

    /// <summary>The data folder that is in use.</summary>
    public string Folder { get; }
}
