/*
 * Tests the folder of saved replays: how files are named, which ones are kept, which names may be
 * loaded and how large a file may unpack. RunArchive hands out a name, Save writes the replay
 * under it and prunes, and Load checks a stored name and the kind of file before it reads. The
 * records passed to Save protect their runs from pruning. Refusals come back as null with a line
 * in the log, so the tests check both.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

public sealed class RunArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part gives each case a folder
    /// of its own, also when test runs overlap.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-replays-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test case. The check is needed because a test that just asks for names may
    /// leave no folder, and Directory.Delete throws when there is none.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Saves 25 runs with the third as a record. The first, second, fourth and fifth must go, which
    /// leaves 20 recent files and the record.
    /// </summary>
    [Fact]
    public void The_latest_twenty_replays_and_every_record_run_are_kept()
    {
        using var log = new GameLog { WriteToConsole = false };
        using var records = new MemoryRunRecords();
        var archive = new RunArchive { Folder = _folder };
        var start = new DateTime(2026, 12, 24, 1, 0, 0, DateTimeKind.Local);
        var names = new List<string>();
        for (var i = 0; i < 25; i++)
        {
            // One second apart, so the order of the names by ordinal comparison is the order of
            // the runs.
            var name = archive.NameFor(start.AddSeconds(i), 1, 4);
            names.Add(name);
            if (i == 2)
            {
                // The third run is the record of its level and vehicle.
                records.Offer(new RunRecord(1, 4, 30000, [], 300, start, name));
            }

            archive.Save(name, new ReplayFile { Level = 1, Vehicle = 4 }, records, log);
        }

        // GetFiles promises no order, so the names are sorted the way they are compared.
        var kept = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // One record and names 5 to 24 make 21 files, so the record comes on top of the twenty and
        // does not use up a place.
        Assert.Equal([names[2], .. names[5..]], kept);
        Assert.Empty(log.Recent);
        Assert.Equal(1, ReplayFile.Read(Path.Combine(_folder, names[2])).Level);
    }

    /// <summary>
    /// No replay is saved between the two calls, so the names have to differ without help from
    /// files on disk. Ordinal order matters too, as age is judged by name.
    /// </summary>
    [Fact]
    public void Runs_that_begin_in_the_same_millisecond_get_names_of_their_own_in_the_order_they_began()
    {
        var archive = new RunArchive { Folder = _folder };
        var at = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        var first = archive.NameFor(at, 1, 4);
        var second = archive.NameFor(at, 1, 4);
        Assert.NotEqual(first, second);
        Assert.True(string.CompareOrdinal(first, second) < 0);
    }

    /// <summary>
    /// Covers an absolute path, climbing out, climbing out behind a well-formed name, a subfolder,
    /// and a line break after a well-formed name.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.replay")]
    [InlineData("run-20261224-010000-000-001-L1-V4.replay/../../outside.replay")]
    [InlineData("sub/run-20261224-010000-000-001-L1-V4.replay")]
    [InlineData("run-20261224-010000-000-001-L1-V4.replay\nforged line")]
    public void A_record_whose_replay_is_not_a_bare_replay_name_is_not_read_and_says_so_once(string stored)
    {
        using var log = new GameLog { WriteToConsole = false };
        Directory.CreateDirectory(Path.Combine(_folder, "replays", "sub"));
        var outside = Path.Combine(_folder, "outside.replay");
        // Real replays are put where the relative paths lead, so a null result comes from the name
        // check and not from a missing file.
        new ReplayFile { Level = 1, Vehicle = 4 }.Write(outside);
        new ReplayFile { Level = 1, Vehicle = 4 }.Write(Path.Combine(_folder, "replays", "sub", "run-20261224-010000-000-001-L1-V4.replay"));
        var archive = new RunArchive { Folder = Path.Combine(_folder, "replays") };

        Assert.Null(archive.Load(stored, log));

        var line = Assert.Single(log.Recent);
        Assert.Contains("is not a replay name of this game", line, StringComparison.Ordinal);
        // The rejected name holds a line break in the last case; copied as it is, it would forge a
        // second log line.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_link_or_a_fifo_in_the_replays_folder_is_never_read_and_pruning_removes_only_the_games_own_files()
    {
        // Symbolic links and mkfifo are used as Linux has them; elsewhere the test returns early
        // and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var log = new GameLog { WriteToConsole = false };
        using var records = new MemoryRunRecords();
        var replays = Path.Combine(_folder, "replays");
        Directory.CreateDirectory(replays);
        var outside = Path.Combine(_folder, "outside.replay");
        new ReplayFile { Level = 1, Vehicle = 4 }.Write(outside);
        var archive = new RunArchive { Folder = replays };
        var start = new DateTime(2026, 12, 24, 1, 0, 0, DateTimeKind.Local);

        // The oldest names: a link to a replay elsewhere, a FIFO, and a file that is not a replay name.
        var link = archive.NameFor(start, 1, 4);
        File.CreateSymbolicLink(Path.Combine(replays, link), outside);
        var fifo = archive.NameFor(start.AddSeconds(1), 1, 4);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(replays, fifo)]))
        {
            // The FIFO must exist before the archive is asked to load it.
            mkfifo.WaitForExit();
        }

        // Has the prefix and the extension of a replay but not the full name pattern, so pruning
        // has to match more than the two ends.
        File.WriteAllText(Path.Combine(replays, "run-notes.replay"), "mine");
        Assert.Null(archive.Load(link, log));
        Assert.Contains("it is a link", Assert.Single(log.Recent), StringComparison.Ordinal);
        // Opening a FIFO for reading blocks until something writes to it, so the kind of file must
        // be checked before it is opened; otherwise this call would hang.
        Assert.Null(archive.Load(fifo, log));
        Assert.Contains("it is not a regular file", log.Recent[^1], StringComparison.Ordinal);

        // Enough saves to go over the limit. They start ten seconds later, so the link and the
        // FIFO sort as the oldest and would be the first to be pruned.
        for (var i = 0; i < 25; i++)
        {
            archive.Save(archive.NameFor(start.AddSeconds(10 + i), 1, 4), new ReplayFile { Level = 1, Vehicle = 4 }, records, log);
        }

        Assert.True(File.Exists(outside));
        // LinkTarget is null for a plain file, so this proves that the link itself is still there
        // and was not replaced.
        Assert.NotNull(new FileInfo(Path.Combine(replays, link)).LinkTarget);
        Assert.True(File.Exists(Path.Combine(replays, fifo)));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(replays, "run-notes.replay")));
        // The three extra entries are the link, the FIFO and the notes: they are neither removed
        // nor counted towards the limit.
        Assert.Equal(RunArchive.KeepLatest + 3, Directory.GetFileSystemEntries(replays).Length);
    }

    [Fact]
    public void An_hour_standing_still_reads_back_while_a_few_hundred_bytes_that_unpack_to_megabytes_are_refused()
    {
        // An hour of frames with the vehicle standing still packs tighter than any driving: about 60 to 1.
        const int frames = 216_000;
        // 216,000 frames are 3,600 seconds at 60 a second. The first value of each pose still
        // counts up, so even a motionless run does not pack down to almost nothing.
        var poses = new List<GhostPose>();
        for (var i = 0; i < frames; i += RunRecorder.PoseEvery)
        {
            poses.Add(new GhostPose(i, 12.5f, new System.Numerics.Vector3(36f, -0.01f, 252.7f), System.Numerics.Quaternion.Identity));
        }

        Directory.CreateDirectory(_folder);
        var still = Path.Combine(_folder, "still.replay");
        new ReplayFile { Frames = frames, Inputs = new byte[frames], Poses = poses }.Write(still);
        Assert.Equal(poses.Count, ReplayFile.Read(still).Poses.Count);

        // The same claims with zeros for poses: a few hundred bytes.
        var zeros = Path.Combine(_folder, "zeros.replay");
        // Same counts as the honest file, but with default poses that are all alike. Writing it
        // succeeds; the refusal belongs to Read.
        new ReplayFile { Frames = frames, Inputs = new byte[frames], Poses = new GhostPose[poses.Count] }.Write(zeros);
        Assert.True(new FileInfo(zeros).Length < 1000);
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(zeros));
        Assert.Contains("unpack to more than", e.Message, StringComparison.Ordinal);
    }
}
