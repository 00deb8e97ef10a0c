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
        return WithStore(dataDir, error, (store, folder, problem) =>
        {
            if (problem is not null)
            {
                error.WriteLine($"Cannot read the progress in {problem.Path}: {problem.FullReason}.");
                return ExitCodes.Unexpected;
            }

            var entries = store.Entries();
            if (json)
            {
                output.WriteLine(ProgressReport.FormatJson(entries));
            }
            else if (entries.Count == 0)
            {
                error.WriteLine($"No progress stored in {folder}.");
            }
            else
            {
                output.Write(ProgressReport.FormatText(entries));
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
        return WithStore(dataDir, error, (store, folder, problem) =>
        {
            if (problem is not null)
            {
                error.WriteLine($"Cannot clear the progress in {problem.Path}: {problem.FullReason}. Nothing was cleared.");
                return ExitCodes.Unexpected;
            }

            if (!yes)
            {
                output.Write($"Clear all progress in {folder}? Coins, unlocked levels and vehicles are lost. [y/N] ");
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

            output.WriteLine($"Progress cleared ({count} {(count == 1 ? "key" : "keys")} removed from {folder}).");
            return ExitCodes.Ok;
        }, readOnly: false);
    }

    private static int WithStore(string? dataDir, TextWriter error, Func<IProgressStore, string, StoreProblem?, int> action, bool readOnly)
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
            return action(new MemoryProgressStore(), folder, null);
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
            foreach (var line in log.Recent)
            {
                if (!line.StartsWith(ProgressStoreOpener.CannotSaveLine, StringComparison.Ordinal))
                {
                    error.WriteLine(line);
                }
            }

            // Listing needs only what could be read; clearing needs the file to take the change.
            var problem = opened.Problem is { } p && (!readOnly || !opened.ProgressRead) ? p : null;
            return action(opened.Store, folder, problem);
        }
    }
}
