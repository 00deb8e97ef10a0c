using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// Keeps a database's write-ahead journal on disk, at its size, when the last connection closes (SQLite
/// deletes it otherwise), so that writes in the next session rewrite its frames instead of growing a new
/// file. SQLite's own persistent-journal switch, reached through the same native library the provider
/// loads.
/// </summary>
internal static class JournalFile
{
    private const int PersistJournalControl = 10;

    /// <summary>Turns the kept journal on; returns false where the native call is not available.</summary>
    public static bool KeepOnClose(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var keep = 1;
        try
        {
            return FileControl(connection.Handle!.DangerousGetHandle(), "main", PersistJournalControl, ref keep) == 0 && keep == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the journal is made anew each session: the first writes are slower, still durable.
            return false;
        }
    }

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int FileControl(IntPtr database, string name, int operation, ref int value);
}
