using CheckpointRush.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// Why the progress of a data folder cannot be saved: the path that refused, the reason in a few words
/// (what the on-screen notice shows) and the system's own words, when there are any.
/// </summary>
public sealed record StoreProblem(string Path, string Reason, string Detail = "")
{
    /// <summary>The reason with the system's words.</summary>
    public string FullReason => Detail.Length > 0 ? $"{Reason} ({Detail})" : Reason;

    /// <summary>The one console line for the player: the path, the reason and the way out.</summary>
    public string ConsoleLine => $"Progress can't be saved to {Path}: {FullReason}. Start with --data-dir DIR to keep it in a folder that can be written.";
}

/// <summary>What opening a data folder's progress gave.</summary>
/// <param name="Store">The store to play with; it always works, in memory when it must.</param>
/// <param name="Problem">Why the progress cannot be saved, or null when it can.</param>
/// <param name="HoldsLock">Whether this program now holds the folder's lock file, so its other files are this program's to write.</param>
/// <param name="ProgressRead">Whether the stored progress could be read: false only when there is a problem and the file, if any, could not be read either.</param>
public readonly record struct OpenedStore(IProgressStore Store, StoreProblem? Problem, bool HoldsLock, bool ProgressRead = true);

/// <summary>
/// Opens the progress store of a data folder the way the game needs it: a damaged file never stops the
/// game, a folder that cannot be written means the progress is kept in memory and saved once it can be,
/// and a second running copy of the game is refused before it can touch the file.
/// </summary>
public static class ProgressStoreOpener
{
    /// <summary>Name of the database file in the data folder.</summary>
    public const string DatabaseFileName = "progress.db";

    /// <summary>Name of the lock file that a running game holds in the data folder.</summary>
    public const string LockFileName = "progress.lock";

    /// <summary>Marker put between the database name and the timestamp of a file that was moved aside.</summary>
    public const string DamagedMarker = DataFiles.AsideMarker;

    /// <summary>How long opening the progress and each write wait for a file that another program has locked.</summary>
    public const int BusySeconds = 30;

    /// <summary>
    /// How long the first try at opening waits for a lock: one that outlasts it is another program's, and
    /// the caller hears of it before the opening waits the rest of <see cref="BusySeconds"/>.
    /// </summary>
    public const int FirstTryBusySeconds = 1;

    /// <summary>Start of the log line that says progress cannot be saved.</summary>
    public const string CannotSaveLine = "Warning: Progress can't be saved to ";

    /// <summary>Opens the progress of <paramref name="dataFolder"/>; see <see cref="OpenForGame"/>.</summary>
    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    public static IProgressStore Open(string dataFolder, GameLog log, TimeProvider time) => OpenForGame(dataFolder, log, time).Store;

    /// <summary>
    /// Opens <c>progress.db</c> in <paramref name="dataFolder"/>, creating the folder if needed.
    /// </summary>
    /// <returns>
    /// A <see cref="SqliteProgressStore"/>; or, when the folder or the file cannot be written, a store that
    /// starts from whatever of the file can still be read, keeps every change in memory, tries to open the
    /// file again now and then and saves the changes once it can, after one log line that says why.
    /// </returns>
    /// <remarks>
    /// A damaged or unreadable database (not a database, a failed integrity check, a layout this game does
    /// not know) is renamed to <c>progress.db.damaged-YYYYMMDD-HHMMSS</c> in local time from
    /// <paramref name="time"/>, with its <c>-wal</c> and <c>-shm</c> files renamed to match so that the copy
    /// still opens with its journal; one log line names both paths and a fresh store is opened. A folder
    /// or a link standing where the database, its journal or the lock file belongs is renamed the same way.
    /// Nothing is ever deleted. The store in memory puts the changes of the session into the file by the
    /// rules of <paramref name="merge"/> once it opens (every value the session's own when none is given):
    /// whatever the file held that could not be read at the start counts too. When another program has
    /// the file locked for longer than <see cref="FirstTryBusySeconds"/>, <paramref name="locked"/> is
    /// called (on the opening's thread) and the opening waits for it up to <see cref="BusySeconds"/>.
    /// </remarks>
    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    public static OpenedStore OpenForGame(string dataFolder, GameLog log, TimeProvider time, ProgressMerge? merge = null, Action? locked = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);

        var attempt = TryOpen(dataFolder, log, time, heldLock: null, FirstTryBusySeconds);
        if (attempt.Locked)
        {
            locked?.Invoke();
            attempt = TryOpen(dataFolder, log, time, attempt.Lock, BusySeconds);
        }

        if (attempt.Store is { } store)
        {
            return new OpenedStore(store, null, true);
        }

        var problem = new StoreProblem(attempt.Path, attempt.Reason, attempt.Detail);
        var dbPath = Path.Combine(FullPathOrSame(dataFolder), DatabaseFileName);
        // A pipe or a device left in place (it could not be moved aside) is not opened to read.
        var seed = DataFiles.KindOf(dbPath, followLinks: true) == EntryKind.File ? SqliteProgressStore.TryReadOnly(dbPath) : null;
        log.Warn($"Progress can't be saved to {problem.Path}: {problem.FullReason}. {(seed is null ? "Progress is" : "The stored progress was read; changes are")} kept in memory and saved once the file can be written.");
        var pending = new PendingProgressStore(log, problem, attempt.Lock, seed, held => TryOpen(dataFolder, log, time, held), merge);
        return new OpenedStore(pending, problem, attempt.Lock is not null, seed is not null);
    }

    /// <summary>
    /// Takes only the lock of <paramref name="dataFolder"/>, for a session that plays on a store of its own
    /// (a replay) yet writes the folder's log: another running copy refuses it as it refuses any run.
    /// </summary>
    /// <returns>The held lock, or null when the folder or its lock file cannot be written.</returns>
    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    public static FileStream? LockFolder(string dataFolder, GameLog log, TimeProvider time)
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
            return null;
        }

        var lockPath = Path.Combine(folder, LockFileName);
        try
        {
            MoveAsideIfNotAFile(lockPath, log, time);
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new StoreInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// One try at opening the folder's database for writing; on failure, the path and reason, the lock if
    /// it was taken, and whether the file was locked by another program.
    /// </summary>
    internal readonly record struct Attempt(SqliteProgressStore? Store, FileStream? Lock, string Path, string Reason, string Detail = "", bool Locked = false);

    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    internal static Attempt TryOpen(string dataFolder, GameLog log, TimeProvider time, FileStream? heldLock, int busySeconds = BusySeconds)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new Attempt(null, null, dataFolder, Short(e, "the folder cannot be created"), Detail(e));
        }

        var lockPath = Path.Combine(folder, LockFileName);
        var folderLock = heldLock;
        if (folderLock is null)
        {
            try
            {
                MoveAsideIfNotAFile(lockPath, log, time);
                folderLock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                throw new StoreInUseException(folder, e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Attempt(null, null, lockPath, Short(e, "the folder cannot be written"), Detail(e));
            }
        }

        var dbPath = Path.Combine(folder, DatabaseFileName);
        try
        {
            foreach (var entry in (ReadOnlySpan<string>)[dbPath, dbPath + "-wal", dbPath + "-shm"])
            {
                MoveAsideIfNotAFile(entry, log, time);
            }

            try
            {
                return new Attempt(SqliteProgressStore.Open(dbPath, log, folderLock, openBusySeconds: busySeconds), null, dbPath, "");
            }
            catch (ProgressFileDamagedException e)
            {
                var aside = MoveAside(dbPath, time);
                log.Warn($"The progress file {dbPath} is damaged ({e.Message}); moved it to {aside} and started with fresh progress.");
                return new Attempt(SqliteProgressStore.Open(dbPath, log, folderLock, openBusySeconds: busySeconds), null, dbPath, "");
            }
        }
        catch (SqliteException e)
        {
            var locked = e.SqliteErrorCode is SqliteErrorCodes.Busy or SqliteErrorCodes.Locked;
            return new Attempt(null, folderLock, dbPath, SqliteProgressStore.Describe(e), e.Message.TrimEnd('.'), locked);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ProgressFileDamagedException)
        {
            return new Attempt(null, folderLock, dbPath, Short(e, "the progress file cannot be opened"), Detail(e));
        }
    }

    // What a failed file operation means for the player, in a few words; the system's words go with it.
    private static string Short(Exception e, string otherwise) => e switch
    {
        IOException { HResult: 28 } => "the disk is full",
        IOException { HResult: 30 } => "the disk is read-only",
        _ => otherwise,
    };

    private static string Detail(Exception e) => e.Message.TrimEnd('.', ' ');

    private static string FullPathOrSame(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    // A lock held by another open file shows as EWOULDBLOCK (Linux 11, macOS 35) or a sharing or lock
    // violation on Windows; anything else is a plain failure to create the file.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    // A folder, a link (followed, it would put the game's file wherever the link points) or a pipe or a
    // device where one of the store's files belongs: renamed, so the game can make its own file there.
    private static void MoveAsideIfNotAFile(string path, GameLog log, TimeProvider time)
    {
        if (DataFiles.MoveAsideIfNotAFile(path, time) is { } line)
        {
            log.Warn(line);
        }
    }

    private static string MoveAside(string dbPath, TimeProvider time)
    {
        var target = DataFiles.FreeName(dbPath + DamagedMarker + DataFiles.Stamp(time), static p => File.Exists(p) || File.Exists(p + "-wal") || File.Exists(p + "-shm"));
        File.Move(dbPath, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(dbPath + suffix))
            {
                File.Move(dbPath + suffix, target + suffix);
            }
        }

        return target;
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
