/*
 * Breaks a data folder or the disk under it in one known way, runs the command line in this
 * process, and judges the exit code, the error text and what is left on disk. The table of cases
 * feeds one theory: Seed stores 500 coins, SetUp does the damage by the case's name, and
 * CheckAside and Saved look at the result. Seeding has to come first, because SetUp replaces files
 * that the store has made. Most runs start at level 3, so a stored level 3 means that the run was
 * saved, while 500 coins mean that the earlier progress survived. The disk tests fill, free or
 * lock a SmallDisk in place of SetUp.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Tests.Storage;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// Headless runs on data folders that are damaged or in the way: what the run exits with, what it says on
/// the error stream, what it moves aside (never deletes), and whether the run's progress is saved.
/// </summary>
public sealed class DamagedDataFolderTests
{
    /// <summary>What is found moved aside afterwards: the name it had, and whether it is a folder, a link or a file.</summary>
    public enum Aside
    {
        /// <summary>
        /// Goes with an empty name: CheckAside then requires that the data folder, if there is one,
        /// holds no entry with the damage marker.
        /// </summary>
        Nothing,
        Folder,
        Link,
        File,
    }

    /// <summary>
    /// The first value must match a case in SetUp letter for letter, or the test throws. The mark
    /// {data} in the expected error stands for the data folder's path, which is known only once the
    /// test runs.
    /// </summary>
    public static TheoryData<string, int, string, string, Aside, bool> Cases => new()
    {
        // set-up, exit code, start of the error stream ("" for nothing), what is moved aside, saved?
        { "progress.db is a folder", ExitCodes.Ok, "", "progress.db", Aside.Folder, true },
        { "progress.db-wal is a folder", ExitCodes.Ok, "", "progress.db-wal", Aside.Folder, true },
        { "progress.lock is a folder", ExitCodes.Ok, "", "progress.lock", Aside.Folder, true },
        { "progress.lock is a dangling link", ExitCodes.Ok, "", "progress.lock", Aside.Link, true },
        { "progress.lock links to a file elsewhere", ExitCodes.Ok, "", "progress.lock", Aside.Link, true },
        { "progress.db is not a database", ExitCodes.Ok, "", "progress.db", Aside.File, true },
        { "the data folder is a file", ExitCodes.CannotRun, "Progress can't be saved to {data}: the folder cannot be created", "", Aside.Nothing, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_data_folder(string setUp, int exitCode, string stderr, string movedAside, Aside kind, bool saved)
    {
        using var root = new TempFolder();
        var data = Path.Combine(root.Path, "data");
        // This file lies beside the data folder and is the target of one case's link. If its text
        // is unchanged at the end, the game did not write through that link.
        var outside = Path.Combine(root.Path, "elsewhere.txt");
        File.WriteAllText(outside, "not the game's");
        Directory.CreateDirectory(data);
        // The store must exist before the damage, so that SetUp has a real database, journal and
        // lock file to replace.
        Seed(data);
        SetUp(setUp, data, outside);

        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", data], TextReader.Null, new StringWriter(), error);

        // Asserted with a message, so that a wrong exit code also shows what the game wrote to the
        // error stream.
        Assert.True(code == exitCode, $"exit {code}: {error}");
        var said = error.ToString();
        if (stderr.Length == 0)
        {
            Assert.Equal("", said);
        }
        else
        {
            // TrimEnd drops the final line break; without it the split would give an extra empty
            // entry and Single would fail.
            var line = Assert.Single(said.TrimEnd().Split('\n'));
            Assert.StartsWith(stderr.Replace("{data}", data, StringComparison.Ordinal), line, StringComparison.Ordinal);
            Assert.Contains("--data-dir", line, StringComparison.Ordinal);
        }

        CheckAside(data, movedAside, kind);
        Assert.Equal("not the game's", File.ReadAllText(outside));
        // The dangling link of one case points here, so only a game that wrote through the link
        // could have made this file.
        Assert.False(File.Exists(Path.Combine(data, "missing", "target")), "the game followed a link it should have moved aside");
        // When the data folder is a file, Saved returns false without running the show command,
        // which is what that case expects.
        Assert.Equal(saved, Saved(data));
    }

    [SmallDiskFact]
    public void A_full_disk_exits_2_at_once_names_the_file_and_keeps_the_stored_progress()
    {
        using var disk = new SmallDisk();
        Seed(disk.Path);
        // The disk is filled only after seeding, so there is stored progress that the failed run
        // could harm.
        disk.Fill();
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", disk.Path], TextReader.Null, new StringWriter(), error);

        Assert.Equal(ExitCodes.CannotRun, code);
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith($"Progress can't be saved to {Path.Combine(disk.Path, "progress.db")}: ", line, StringComparison.Ordinal);
        // Space is given back before the folder is read. Level 3 must be missing, as the run
        // stored nothing, and the 500 seeded coins must still be there.
        disk.Free();
        Assert.False(Saved(disk.Path));
        Assert.Contains("TotalEarning: 500\n", Show(disk.Path).Output, StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void A_headless_run_whose_disk_fills_mid_run_plays_to_the_end_and_exits_2_saying_its_results_are_not_kept()
    {
        using var disk = new SmallDisk();
        var logPath = Path.Combine(disk.Path, GameRunner.LogFileName);
        var filled = new ManualResetEventSlim();
        // Cli.Run holds this thread until the game ends, so the disk has to be filled from another
        // one. If the line does not come within 60 seconds, the disk is filled all the same.
        var filler = Task.Run(() =>
        {
            // Full once the run plays: its choice is stored, its result is still to come.
            SpinWait.SpinUntil(() => File.Exists(logPath) && ReadShared(logPath).Contains("Scene \"Gameplay\" loaded.", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            disk.Fill();
            filled.Set();
        });
        var error = new StringWriter();
        // The run normally ends at its result. The frame limit is only a bound: 100000 steps of
        // 0.0166667 s are about 1667 s of play.
        var code = Cli.Run(["--headless", "--fixed-dt", "0.0166667", "--quickstart", "10", "--exit-on-result", "--frames", "100000", "--data-dir", disk.Path], TextReader.Null, new StringWriter(), error);
        // Passes on any exception from the filler, and makes sure that it is done with the disk
        // before the disk is disposed.
        filler.Wait();

        Assert.True(filled.IsSet);
        Assert.True(code == ExitCodes.CannotRun, $"exit {code}: {error}");
        // Here the message names the folder, whereas a disk that is full from the start makes it
        // name progress.db.
        Assert.StartsWith($"Progress can't be saved to {disk.Path}: the disk is full; this run's results are not kept.", error.ToString(), StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void A_read_only_disk_exits_2_at_once_while_progress_show_still_lists_and_progress_reset_refuses_with_exit_1()
    {
        using var disk = new SmallDisk();
        Seed(disk.Path);
        // Seeding writes to the disk, so it has to be done before this.
        disk.MakeReadOnly();
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", disk.Path], TextReader.Null, new StringWriter(), error);
        Assert.Equal(ExitCodes.CannotRun, code);
        // On a read-only disk the file named is the lock file, not the database.
        Assert.StartsWith($"Progress can't be saved to {Path.Combine(disk.Path, "progress.lock")}: the disk is read-only", error.ToString(), StringComparison.Ordinal);

        var show = Show(disk.Path);
        Assert.Equal(ExitCodes.Ok, show.Code);
        Assert.Contains("TotalEarning: 500\n", show.Output, StringComparison.Ordinal);

        var resetError = new StringWriter();
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Unexpected, Cli.Run(["progress", "reset", "--yes", "--data-dir", disk.Path], TextReader.Null, output, resetError));
        Assert.StartsWith("Cannot clear the progress in ", resetError.ToString(), StringComparison.Ordinal);
        Assert.Contains("the disk is read-only", resetError.ToString(), StringComparison.Ordinal);
        // A refused reset must not also report success on the output stream, and the coins checked
        // next must still be listed.
        Assert.DoesNotContain("cleared (", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("TotalEarning: 500\n", Show(disk.Path).Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/proc")]
    [InlineData("/dev/null")]
    public void Progress_show_on_a_place_that_holds_no_progress_folder_exits_1_with_the_reason(string place)
    {
        // Both places exist only on Linux. On other systems the test returns here and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var error = new StringWriter();
        Assert.Equal(ExitCodes.Unexpected, Cli.Run(["progress", "show", "--data-dir", place], TextReader.Null, new StringWriter(), error));
        Assert.Contains(place, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_progress_file_of_an_ordinary_user_exits_2_with_the_reason_and_keeps_it_as_it_is()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var root = new TempFolder();
        Seed(root.Path);
        var db = Path.Combine(root.Path, ProgressStoreOpener.DatabaseFileName);
        // The bytes are kept for the comparison at the end, which shows that the refused run did
        // not alter the file.
        var before = File.ReadAllBytes(db);
        // Everyone keeps the right to read, so another user can still open the file and is stopped
        // only when writing.
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        string error;
        int code;
        // Either branch fills in the exit code and the error text, so the checks below are the
        // same for both.
        if (!Environment.IsPrivilegedProcess)
        {
            var stderr = new StringWriter();
            code = Cli.Run(["--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", root.Path], TextReader.Null, new StringWriter(), stderr);
            error = stderr.ToString();
        }
        else
        {
            // Root writes read-only files regardless: run the program as the unprivileged user "nobody".
            var everyone = (UnixFileMode)0b111_111_111;
            // The other user may create files in the folder and write all its other files, which
            // leaves the database's own mode as the only obstacle.
            File.SetUnixFileMode(root.Path, everyone);
            foreach (var file in Directory.GetFiles(root.Path))
            {
                if (file != db)
                {
                    // Nine set bits are read, write and execute for owner, group and others.
                    // Taking the execute bits away leaves 0b110_110_110, read and write for all.
                    File.SetUnixFileMode(file, everyone & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
                }
            }

            (code, error) = RunAsNobody("--headless", "--frames", "3", "--quickstart", "3:2", "--data-dir", root.Path);
        }

        Assert.True(code == ExitCodes.CannotRun, $"exit {code}: {error}");
        // The line may stand among others here, unlike in the theory above, which allows just one.
        Assert.Contains(error.Split('\n'), l => l.StartsWith($"Progress can't be saved to {db}: the progress file is read-only", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    private static (int Code, string Error) RunAsNobody(params string[] args)
    {
        // Needs root to start with: setpriv changes the user and group ids, drops the extra groups
        // and then runs the command that follows.
        var start = new System.Diagnostics.ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The order counts: setpriv's own options, then the command it runs, then the game's
        // arguments after the program file.
        foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", Path.Combine(AppContext.BaseDirectory, "checkpoint-rush.dll"), .. args])
        {
            start.ArgumentList.Add(a);
        }

        // The child inherits root's environment, and root's home may be closed to the new user, so
        // both home folders point to the temporary one.
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read while the child runs. If one were left until after the wait, a
        // full pipe could block the child until the two minutes were over.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not quit");
        _ = output.Result;
        return (process.ExitCode, error.Result);
    }

    private static void Seed(string folder)
    {
        // The store is disposed on return, so it is closed before a test damages its files or
        // fills the disk.
        using var store = ProgressStoreOpener.Open(folder, new GameLog { WriteToConsole = false }, TimeProvider.System);
        store.SetInt("TotalEarning", 500);
    }

    private static void SetUp(string setUp, string data, string outside)
    {
        var db = Path.Combine(data, ProgressStoreOpener.DatabaseFileName);
        var lockFile = Path.Combine(data, ProgressStoreOpener.LockFileName);
        switch (setUp)
        {
            case "progress.db is a folder":
                // A folder can't be created while a file has its name, so the seeded file goes
                // first; the lock and journal cases do the same.
                File.Delete(db);
                Directory.CreateDirectory(db);
                // Lets CheckAside prove that the folder was moved with its content, not replaced
                // by an empty one.
                File.WriteAllText(Path.Combine(db, "kept.txt"), "mine");
                break;
            case "progress.db-wal is a folder":
                // The store keeps its journal file after closing; the folder stands in its place.
                File.Delete(db + "-wal");
                Directory.CreateDirectory(db + "-wal");
                break;
            case "progress.lock is a folder":
                File.Delete(lockFile);
                Directory.CreateDirectory(lockFile);
                break;
            case "progress.lock is a dangling link":
                File.Delete(lockFile);
                File.CreateSymbolicLink(lockFile, Path.Combine(data, "missing", "target"));
                break;
            case "progress.lock links to a file elsewhere":
                File.Delete(lockFile);
                File.CreateSymbolicLink(lockFile, outside);
                break;
            case "progress.db is not a database":
                // Text in place of the whole database, its journal included.
                File.Delete(db + "-wal");
                File.Delete(db + "-shm");
                File.WriteAllText(db, "these are not the bytes of a database, just some text long enough to fill a header.......");
                break;
            case "the data folder is a file":
                // Leaves an empty file at the very path the game is told to use as its folder.
                Directory.Delete(data, recursive: true);
                File.WriteAllText(data, "");
                break;
            default:
                // A misspelt case fails here instead of running on an undamaged folder.
                throw new ArgumentOutOfRangeException(nameof(setUp), setUp, null);
        }
    }

    private static void CheckAside(string data, string name, Aside kind)
    {
        if (kind == Aside.Nothing)
        {
            // Where the data path is a file there is nothing to list, and listing it would throw.
            if (Directory.Exists(data))
            {
                Assert.Empty(Directory.GetFileSystemEntries(data, "*" + ProgressStoreOpener.DamagedMarker + "*"));
            }

            return;
        }

        // Single fails both when nothing was moved and when something was moved twice.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, name + ProgressStoreOpener.DamagedMarker + "*"));
        var info = new FileInfo(aside);
        // The link test must come first, because Directory.Exists follows links: a link to a
        // folder would count as a folder, and a dangling one would end up as a file.
        var found = info.LinkTarget is not null ? Aside.Link : Directory.Exists(aside) ? Aside.Folder : Aside.File;
        Assert.Equal(kind, found);
        if (name == "progress.db" && kind == Aside.Folder)
        {
            Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        }

        var log = File.ReadAllText(Path.Combine(data, GameRunner.LogFileName));
        // The log must give the full new path, so that a player can find what was moved.
        Assert.Contains(aside, log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The folder test comes first, so a data path that is a file gives false without a command
    /// being run. The line break keeps level 30 from counting as 3.
    /// </summary>
    private static bool Saved(string data) => Directory.Exists(data) && Show(data).Output.Contains("Level: 3\n", StringComparison.Ordinal);

    private static (int Code, string Output) Show(string data)
    {
        var output = new StringWriter();
        var code = Cli.Run(["progress", "show", "--data-dir", data], TextReader.Null, output, new StringWriter());
        return (code, output.ToString());
    }

    /// <summary>
    /// Used by the filler while the game is still writing its log, so the file is opened with write
    /// and delete sharing.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
