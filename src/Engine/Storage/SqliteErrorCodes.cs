/*
 * Names SQLite's primary result codes, which SqliteProgressStore.Describe matches against
 * SqliteErrorCode to word a refused write for the player.
 */
namespace CheckpointRush.Engine.Storage;

/// <summary>The SQLite result codes the progress store tells apart.</summary>
internal static class SqliteErrorCodes
{
    public const int Permission = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int IoError = 10;
    public const int Full = 13;
    public const int CantOpen = 14;
    /// <summary>
    /// Describe has no case for this, Format or NotADatabase, so they get its general message.
    /// </summary>
    public const int Corrupt = 11;
    public const int Format = 24;
    public const int NotADatabase = 26;
}
