using Microsoft.Data.Sqlite;

namespace CheckpointRush.Engine.Storage;

/// <summary>
/// When the disk refuses a write: the value stays in memory, one error line is logged and
/// <see cref="SaveProblem"/> says why; the next write or <see cref="RetrySave"/> that works writes every
/// value again, so the file catches up, and says so in the log.
/// </summary>
public sealed partial class SqliteProgressStore
{
    /// <inheritdoc/>
    public string? SaveProblem => _problem;

    /// <inheritdoc/>
    public void RetrySave()
    {
        if (_problem is null || _disposed)
        {
            return;
        }

        try
        {
            RewriteAll();
            Recovered();
        }
        catch (SqliteException)
        {
            // Still refused; the first failure was logged and the problem stays on screen.
        }
    }

    private void RewriteAll(Action<SqliteTransaction>? also = null)
    {
        using var transaction = _connection.BeginTransaction();
        SqliteCommands.Execute(_connection, $"DELETE FROM {IntTable}", transaction);
        SqliteCommands.Execute(_connection, $"DELETE FROM {TextTable}", transaction);
        WriteStatements += 2;
        WriteRows(transaction, _ints, _strings, also);
    }

    private void Failed(SqliteException e)
    {
        if (_problem is null)
        {
            _log.Error($"Could not save progress to {FilePath}: {e.Message}. Changes are kept in memory and saved once writing works again.");
        }

        _problem = Describe(e);
    }

    private void Recovered()
    {
        if (_problem is not null)
        {
            _problem = null;
            _log.Info($"Saving progress to {FilePath} works again; every value is saved.");
        }
    }

    /// <summary>Why SQLite refused a write, in a few words for the player.</summary>
    internal static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteErrorCodes.Full => "the disk is full",
        SqliteErrorCodes.ReadOnly => "the progress file is read-only",
        SqliteErrorCodes.CantOpen => "the progress file cannot be opened",
        SqliteErrorCodes.IoError => "the disk refused a write",
        SqliteErrorCodes.Busy or SqliteErrorCodes.Locked => "the progress file is locked by another program",
        SqliteErrorCodes.Permission => "the progress file may not be written",
        _ => "the progress file cannot be written",
    };
}
