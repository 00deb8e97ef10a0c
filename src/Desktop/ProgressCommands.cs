using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop;

/// <summary>The <c>progress show</c> and <c>progress reset</c> commands.</summary>
public static class ProgressCommands
{
    /// <summary>
    /// Prints every stored key, as <c>key: value</c> lines or as JSON. Exit code 1, with the reason, when
    /// the progress cannot be read.
    /// </summary>
    public static int Show(string? dataDir, bool json, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        return WithStore(dataDir, error, (store, records, folder, problem) =>
        {
            if (problem is not null)
            {
                error.WriteLine($"Cannot read the progress in {problem.Path}: {problem.FullReason}.");
                return ExitCodes.Unexpected;
            }

            var entries = store.Entries();
            var best = records.All();
            if (json)
            {
                output.WriteLine(ProgressReport.FormatJson(entries, best));
            }
            else if (entries.Count == 0 && best.Count == 0)
            {
                error.WriteLine($"No progress stored in {folder}.");
            }
            else
            {
                output.Write(ProgressReport.FormatText(entries));
                output.Write(ProgressReport.FormatRecords(best));
            }

            return ExitCodes.Ok;
        }, readOnly: true);
    }

    /// <summary>
    /// Clears every stored key. Asks on <paramref name="input"/> first unless <paramref name="yes"/>; with
    /// no answer to read (no console), refuses. Exit code 1, with the reason, when the progress cannot be
    /// cleared on disk; the keys are then left as they were.
    /// </summary>
    public static int Reset(string? dataDir, bool yes, TextReader input, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        return WithStore(dataDir, error, (store, records, folder, problem) =>
        {
            if (problem is not null)
            {
                error.WriteLine($"Cannot clear the progress in {problem.Path}: {problem.FullReason}. Nothing was cleared.");
                return ExitCodes.Unexpected;
            }

            if (!yes)
            {
                output.Write($"Clear all progress in {folder}? Coins, unlocked levels, vehicles and best times are lost. [y/N] ");
                output.Flush();
                var answer = input.ReadLine();
                if (answer is null)
                {
                    output.WriteLine();
                    error.WriteLine("No answer could be read from the console; nothing was cleared. Use 'progress reset --yes' to clear without asking.");
                    return ExitCodes.CannotRun;
                }

                if (answer.Trim().ToLowerInvariant() is not ("y" or "yes"))
                {
                    output.WriteLine("Nothing was cleared.");
                    return ExitCodes.Ok;
                }
            }

            var count = store.Entries().Count;
            store.Clear();
            if (store.SaveProblem is { } refused)
            {
                error.WriteLine($"Cannot clear the progress in {folder}: {refused}. Nothing was cleared.");
                return ExitCodes.Unexpected;
            }

            var recordCount = records.All().Count;
            records.Clear();
            output.WriteLine(recordCount == 0
                ? $"Progress cleared ({count} {(count == 1 ? "key" : "keys")} removed from {folder})."
                : $"Progress cleared ({count} {(count == 1 ? "key" : "keys")} and {recordCount} best {(recordCount == 1 ? "time" : "times")} removed from {folder}).");
            return ExitCodes.Ok;
        }, readOnly: false);
    }

    private static int WithStore(string? dataDir, TextWriter error, Func<IProgressStore, IRunRecords, string, StoreProblem?, int> action, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(error);
        string folder;
        try
        {
            folder = DataFolder.Resolve(dataDir);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.CannotRun;
        }

        if (File.Exists(folder))
        {
            error.WriteLine($"{folder} is not a folder; no progress can be kept there.");
            return ExitCodes.Unexpected;
        }

        if (!Directory.Exists(folder))
        {
            // Nothing was ever stored; do not create the folder just to look.
            using var none = new MemoryRunRecords();
            return action(new MemoryProgressStore(), none, folder, null);
        }

        // Store messages (a damaged file moved aside) go to the error stream, so the listing stays clean.
        using var log = new GameLog { WriteToConsole = false };
        OpenedStore opened;
        try
        {
            opened = ProgressStoreOpener.OpenForGame(folder, log, TimeProvider.System);
        }
        catch (StoreInUseException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.CannotRun;
        }

        using (opened.Store)
        {
            // Looking creates nothing in the file; a file without best times has none to list or clear.
            using var records = SqliteRunRecords.For(opened.Store, log, create: false);
            foreach (var line in log.Recent)
            {
                if (!line.StartsWith(ProgressStoreOpener.CannotSaveLine, StringComparison.Ordinal))
                {
                    error.WriteLine(line);
                }
            }

            // Listing needs only what could be read; clearing needs the file to take the change.
            var problem = opened.Problem is { } p && (!readOnly || !opened.ProgressRead) ? p : null;
            return action(opened.Store, records, folder, problem);
        }
    }
}
