/*
 * Runs the game on data folders prepared with links, pipes, locks or odd settings, then checks the
 * exit code, the log, the error text and the stored progress. Cli.Run is called in-process where
 * its text writers are enough; RunGame and RunGameWithOutput start a separate process where its
 * exit, its real console streams or a second copy matters. The main theory stores some coins,
 * closes the store, lets SetUp plant the entry, runs three frames and reads the progress back with
 * "progress show". Waits on runs that could block have a time limit.
 */
using System.Diagnostics;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// Headless runs on data folders where a link or a named pipe stands at one of the game's file names: the
/// run never follows the link or waits on the pipe, moves what it writes to aside with one log line, reads
/// what it only reads as if it were not there (one line), and plays on.
/// </summary>
public sealed class LinksAndPipesInTheDataFolderTests
{
    /// <summary>
    /// The first string is both the label of the case and the key that SetUp switches on, so a new
    /// case needs the same text there. When nothing is moved aside the kind is not looked at.
    /// </summary>
    public static TheoryData<string, string, EntryKind> Cases => new()
    {
        // set-up, what is moved aside (or "" for nothing), and as what
        { "game.log links to a file elsewhere", "game.log", EntryKind.Link },
        { "game.log is a dangling link", "game.log", EntryKind.Link },
        { "game.log is a named pipe", "game.log", EntryKind.Pipe },
        { "game.log is past the rotation size and game.log.1 links to a file elsewhere", "game.log.1", EntryKind.Link },
        { "game.log is past the rotation size and game.log.1 is a named pipe", "game.log.1", EntryKind.Pipe },
        { "startup.jitprofile links to a file elsewhere", "startup.jitprofile", EntryKind.Link },
        { "progress.db is a named pipe", "progress.db", EntryKind.Pipe },
        { "settings.json is a named pipe", "", EntryKind.None },
        { "settings.json links to /dev/zero", "", EntryKind.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_link_or_a_pipe_at_a_file_name_of_the_data_folder(string setUp, string movedAside, EntryKind kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var root = new TempFolder();
        var data = Path.Combine(root.Path, "data");
        // Lies beside the data folder, not in it, so a change to its text can only come from
        // writing through a link.
        var outside = Path.Combine(root.Path, "elsewhere.txt");
        File.WriteAllText(outside, "not the game's");
        Directory.CreateDirectory(data);
        // The store has to be closed before SetUp replaces files and before the run opens the same
        // folder, as an open store makes another copy refuse to start. The 500 coins later tell
        // kept progress from a fresh start.
        using (var seed = ProgressStoreOpener.Open(data, new GameLog { WriteToConsole = false }, TimeProvider.System))
        {
            seed.SetInt("TotalEarning", 500);
        }

        SetUp(setUp, data, outside);

        var error = new StringWriter();
        // Runs on a pool thread so that the wait below can give up after 60 seconds; a run stuck
        // on a pipe would otherwise block the test for good.
        var run = Task.Run(() => Cli.Run(["--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", data], TextReader.Null, new StringWriter(), error));
        var code = await run.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        Assert.Equal("", error.ToString());
        Assert.Equal("not the game's", File.ReadAllText(outside));
        var logPath = Path.Combine(data, GameRunner.LogFileName);
        // Whatever stood at this name before, the run must leave a regular file there, and only
        // then can the log be read without following a link or waiting on a pipe.
        Assert.Equal(EntryKind.File, DataFiles.KindOf(logPath));
        var log = File.ReadAllText(logPath);
        if (movedAside.Length > 0)
        {
            // The rest of the name after the marker is left open, hence the wildcard; Single also
            // fails if the run moved something aside twice.
            var aside = Assert.Single(Directory.GetFileSystemEntries(data, movedAside + DataFiles.AsideMarker + "*"));
            // The entry is still a link or a pipe under its new name, which shows that it was
            // renamed and not copied or opened.
            Assert.Equal(kind, DataFiles.KindOf(aside));
            Assert.Contains($"{Path.Combine(data, movedAside)} was {DataFiles.Describe(kind)}, not a file; moved it to {aside} ", log, StringComparison.Ordinal);
        }
        else
        {
            // The settings are only read, so the odd entry stays where it is and the log line is
            // the only trace of it.
            Assert.Empty(Directory.GetFileSystemEntries(data, "*" + DataFiles.AsideMarker + "*"));
            Assert.Contains($"Settings file {Path.Combine(data, PlayerSettings.FileName)} is ", log, StringComparison.Ordinal);
        }

        var shown = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "show", "--data-dir", data], TextReader.Null, shown, new StringWriter()));
        Assert.Contains("Level: 3\n", shown.ToString(), StringComparison.Ordinal);
        // The pipe held no progress: the run starts fresh, everywhere else the stored coins are kept.
        Assert.Equal(!setUp.StartsWith("progress.db", StringComparison.Ordinal), shown.ToString().Contains("TotalEarning: 500\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_key_with_a_newline_stays_on_its_line_of_the_log()
    {
        using var data = new TempFolder();
        // The doubled backslashes put JSON escapes in the file, so the file itself is one line;
        // the newline and the escape character appear only once the key is decoded.
        File.WriteAllText(Path.Combine(data.Path, PlayerSettings.FileName), "{ \"volume\\ntouch /tmp/owned\\u001b[2J\": 1 }");

        Assert.Equal(ExitCodes.Ok, Cli.Run(["--headless", "--frames", "3", "--data-dir", data.Path], TextReader.Null, new StringWriter(), new StringWriter()));

        var lines = File.ReadAllLines(Path.Combine(data.Path, GameRunner.LogFileName));
        // A raw newline would start a new log line with "touch". The next check makes sure that
        // the key was logged at all, with both characters spelled out as \n and \e.
        Assert.DoesNotContain(lines, l => l.StartsWith("touch", StringComparison.Ordinal) || l.Contains('\u001b', StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("volume\\ntouch /tmp/owned\\e[2J", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_list_as_a_link_is_moved_aside_and_never_written_through()
    {
        using var root = new TempFolder();
        var data = Path.Combine(root.Path, "data");
        Directory.CreateDirectory(data);
        var outside = Path.Combine(root.Path, "elsewhere.txt");
        File.WriteAllText(outside, "not the game's");
        var profile = Path.Combine(data, "startup.jitprofile");
        File.CreateSymbolicLink(profile, outside);

        // Its own process: the runtime writes the list when the process ends.
        var (code, error) = RunGame(null, "--headless", "--frames", "3", "--data-dir", data);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(EntryKind.Link, DataFiles.KindOf(Assert.Single(Directory.GetFileSystemEntries(data, "startup.jitprofile" + DataFiles.AsideMarker + "*"))));
        // Only rules out a link: it holds whether the runtime wrote a new list here or left the
        // name free.
        Assert.NotEqual(EntryKind.Link, DataFiles.KindOf(profile));
    }

    [Fact]
    public void A_copy_refused_because_another_holds_the_folder_writes_nothing_there()
    {
        using var data = new TempFolder();
        // Stays open until the test ends, so the folder is held during the whole run of the second
        // process.
        using var first = ProgressStoreOpener.Open(data.Path, new GameLog { WriteToConsole = false }, TimeProvider.System);
        // Taken after the store is open, so the files it creates itself are part of both listings.
        var before = Listing(data.Path);

        var (code, error) = RunGame(null, "--headless", "--frames", "3", "--data-dir", data.Path);

        Assert.Equal(ExitCodes.CannotRun, code);
        Assert.Contains("already running", error, StringComparison.Ordinal);
        Assert.Equal(before, Listing(data.Path));
    }

    [Fact]
    public void A_run_with_its_console_closed_books_its_win_and_exits_0()
    {
        // The redirection is applied by /bin/sh, which Windows lacks.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var data = new TempFolder();
        // ">&-" closes standard output before the game starts. The frame count is only a ceiling,
        // since the run ends at its result: 100000 steps of 1/60 s are about 1667 s of game time.
        var (code, error) = RunGame(">&-", "--headless", "--quickstart", "1:4", "--autopilot", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "100000", "--data-dir", data.Path);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        var shown = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "show", "--data-dir", data.Path], TextReader.Null, shown, new StringWriter()));
        // The folder started empty, so the coins and the unlocked level 2 can only come from this
        // run's win on level 1.
        Assert.Contains("TotalEarning: 300\n", shown.ToString(), StringComparison.Ordinal);
        Assert.Contains("UnlockedLevel: 2\n", shown.ToString(), StringComparison.Ordinal);
        Assert.Contains("Scene \"Game Over\" loaded.", File.ReadAllText(Path.Combine(data.Path, GameRunner.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_start_kept_waiting_by_another_program_that_has_the_progress_open_says_so_and_plays_on_once_it_lets_go()
    {
        using var data = new TempFolder();
        using (var seed = ProgressStoreOpener.Open(data.Path, new GameLog { WriteToConsole = false }, TimeProvider.System))
        {
            seed.SetInt("TotalEarning", 500);
        }

        // Without pooling, disposing the connection really closes the database file instead of
        // keeping it open for reuse.
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data.Path, ProgressStoreOpener.DatabaseFileName)};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // Takes the write lock at once, not at a first write, and keeps it until the ROLLBACK
            // below.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        var error = new StringWriter();
        var run = Task.Run(() => Cli.Run(["--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", data.Path], TextReader.Null, new StringWriter(), error));
        // One second past the point where the notice is due, so it must have been written by now.
        // The lock has to be released within the 30 s that the notice names, or the game would
        // play on in memory and the stored values checked below would not hold.
        await Task.Delay(StoreWait.ShowAfter + TimeSpan.FromSeconds(1));
        Assert.False(run.IsCompleted);
        using (var rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        var code = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        // Single shows that the notice is written once, however long the wait, and that no other
        // error follows it.
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Equal($"Waiting for the progress in {data.Path}: another program has it open; the game waits up to 30 s, then plays on with the progress in memory.", line);
        var shown = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Cli.Run(["progress", "show", "--data-dir", data.Path], TextReader.Null, shown, new StringWriter()));
        // Level 3 was written by the run and the 500 coins were there before it, so together they
        // show that the run went on with the stored progress.
        Assert.Contains("Level: 3\n", shown.ToString(), StringComparison.Ordinal);
        Assert.Contains("TotalEarning: 500\n", shown.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_warning_goes_to_the_error_stream_and_an_ordinary_line_to_the_output()
    {
        using var data = new TempFolder();
        // A folder at the log's name has to be moved aside, which gives a sure warning to look
        // for; the run is a separate process so that its two real console streams can be told
        // apart.
        Directory.CreateDirectory(Path.Combine(data.Path, "game.log"));

        var (code, output, error) = RunGameWithOutput("--headless", "--frames", "3", "--data-dir", data.Path);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        Assert.Contains(error.Split('\n'), l => l.StartsWith("Warning: ", StringComparison.Ordinal) && l.Contains("game.log was a folder, not a file; moved it", StringComparison.Ordinal));
        Assert.DoesNotContain("Warning: ", output, StringComparison.Ordinal);
        Assert.Contains("Scene \"Splash\" loaded.", output, StringComparison.Ordinal);
    }

    // The game in a process of its own; with a redirection, started through the shell that applies it.
    private static (int Code, string Error) RunGame(string? redirection, params string[] args)
    {
        if (redirection is null)
        {
            var run = GameProcess.Run(args);
            return (run.ExitCode, run.Error);
        }

        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With "sh -c", the first argument after the command becomes $0 and the rest $@, so the
        // program path and the game's arguments arrive whole, even with spaces. The redirection is
        // put into the command text because the shell must read it as syntax. "exec" replaces the
        // shell, so the exit code is that of dotnet.
        foreach (var a in (string[])["-c", $"exec dotnet \"$0\" \"$@\" {redirection}", GameProcess.ProgramPath, .. args])
        {
            start.ArgumentList.Add(a);
        }

        var shelled = GameProcess.Run(start);
        return (shelled.ExitCode, shelled.Error);
    }

    private static (int Code, string Output, string Error) RunGameWithOutput(params string[] args)
    {
        var run = GameProcess.Run(args);
        return (run.ExitCode, run.Output, run.Error);
    }

    /// <summary>
    /// One line per entry with its name and length, in ordinal order so that two listings can be
    /// compared as text. It shows added, removed and resized files, not changed contents, and
    /// expects no subfolders, as FileInfo.Length throws for them.
    /// </summary>
    private static string Listing(string folder)
    {
        var names = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        return string.Join("\n", names.Select(n => $"{n} {new FileInfo(Path.Combine(folder, n!)).Length}"));
    }

    /// <summary>
    /// Plants the entry for one case. It must run after the seeding store is closed and before the
    /// game starts.
    /// </summary>
    private static void SetUp(string setUp, string data, string outside)
    {
        var log = Path.Combine(data, GameRunner.LogFileName);
        var db = Path.Combine(data, ProgressStoreOpener.DatabaseFileName);
        switch (setUp)
        {
            case "game.log links to a file elsewhere":
                File.CreateSymbolicLink(log, outside);
                break;
            case "game.log is a dangling link":
                // The folder "missing" does not exist either, so the target could not be created
                // by writing through the link.
                File.CreateSymbolicLink(log, Path.Combine(data, "missing", "target"));
                break;
            case "game.log is a named pipe":
                InputScriptTests.MakePipe(log);
                break;
            case "game.log is past the rotation size and game.log.1 links to a file elsewhere":
                // Ten bytes over the limit, so the run has to rotate the log onto game.log.1, the
                // very name where the link stands.
                File.WriteAllText(log, new string('x', (int)GameLog.MaxFileBytes + 10));
                File.CreateSymbolicLink(log + ".1", outside);
                break;
            case "game.log is past the rotation size and game.log.1 is a named pipe":
                File.WriteAllText(log, new string('x', (int)GameLog.MaxFileBytes + 10));
                InputScriptTests.MakePipe(log + ".1");
                break;
            case "startup.jitprofile links to a file elsewhere":
                File.CreateSymbolicLink(Path.Combine(data, "startup.jitprofile"), outside);
                break;
            case "progress.db is a named pipe":
                // Seeding left a real database here, and mkfifo fails on a name that is taken. The
                // -wal and -shm files belong to that database and go with it; File.Delete does
                // nothing if they are absent.
                File.Delete(db);
                File.Delete(db + "-wal");
                File.Delete(db + "-shm");
                InputScriptTests.MakePipe(db);
                break;
            case "settings.json is a named pipe":
                InputScriptTests.MakePipe(Path.Combine(data, PlayerSettings.FileName));
                break;
            case "settings.json links to /dev/zero":
                // This link leads to a source without an end, so a run that read it whole would
                // never get to its frames.
                File.CreateSymbolicLink(Path.Combine(data, PlayerSettings.FileName), "/dev/zero");
                break;
            default:
                // A label in Cases without a branch here stops the test instead of letting it pass
                // on an unprepared folder.
                throw new ArgumentOutOfRangeException(nameof(setUp), setUp, null);
        }
    }
}
