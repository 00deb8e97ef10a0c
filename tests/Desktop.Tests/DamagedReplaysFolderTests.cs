/*
 * Puts something in the way of the replays folder, plays one autopilot run to its end and checks
 * both sides of the border. Outside the data folder, the 25 replays and the text file must be
 * unchanged; inside, the replays folder must be a real one holding just the new replay. The switch
 * does the damage and notes in a variable how the log should describe what was moved. That note
 * stays empty for the case in which the folder itself is sound, and then nothing may have been
 * moved.
 */
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// Headless runs that leave a replay, on data folders whose replays folder is in the way: nothing outside
/// the data folder is written, followed or deleted, and the run's replay lands in a folder of its own.
/// </summary>
public sealed class DamagedReplaysFolderTests
{
    [Theory]
    [InlineData("replays links to a folder elsewhere holding 25 replays")]
    [InlineData("replays is a dangling link")]
    [InlineData("replays is a file")]
    [InlineData("stale temporary files, one a link to a file elsewhere")]
    public void A_run_on_a_damaged_replays_folder_keeps_its_replay_inside_the_data_folder(string setUp)
    {
        using var root = new TempFolder();
        var data = Path.Combine(root.Path, "data");
        var replays = Path.Combine(data, RunArchive.FolderName);
        var elsewhere = Path.Combine(root.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        for (var i = 0; i < 25; i++)
        {
            // The names have the game's own replay format and dates in 2000, so a game that
            // followed the link would find what looks like its own old replays. The seconds 0 to
            // 24 keep the 25 names apart.
            File.WriteAllText(Path.Combine(elsewhere, ReplayFile.FileNameFor(new DateTime(2000, 1, 1, 0, 0, i, DateTimeKind.Local), 1, 1, 4)), "someone else's");
        }

        var outsideFile = Path.Combine(root.Path, "elsewhere.txt");
        File.WriteAllText(outsideFile, "not the game's");
        Directory.CreateDirectory(data);
        var aside = "";
        switch (setUp)
        {
            case "replays links to a folder elsewhere holding 25 replays":
                Directory.CreateSymbolicLink(replays, elsewhere);
                aside = "a link";
                break;
            case "replays is a dangling link":
                Directory.CreateSymbolicLink(replays, Path.Combine(root.Path, "missing"));
                aside = "a link";
                break;
            case "replays is a file":
                File.WriteAllText(replays, "mine");
                aside = "a file";
                break;
            case "stale temporary files, one a link to a file elsewhere":
                Directory.CreateDirectory(replays);
                // A clean-up must remove the link and not touch its target. The two leftovers also
                // cover both name forms, with and without an extra part before the .tmp ending.
                File.CreateSymbolicLink(Path.Combine(replays, "run-20000101-000000-000-001-L1-V4.replay.tmp"), outsideFile);
                File.WriteAllText(Path.Combine(replays, "run-20000101-000001-000-001-L1-V4.replay.0123456789abcdef.tmp"), "half a replay");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(setUp), setUp, null);
        }

        var error = new StringWriter();
        // The autopilot brings the run to a result, which is when the replay is left and the game
        // exits.
        var code = Cli.Run(
            ["--headless", "--quickstart", "1:4", "--autopilot", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "100000", "--data-dir", data],
            TextReader.Null,
            new StringWriter(),
            error);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {error}");
        // The count shows that nothing was added or deleted, and the texts that nothing was
        // overwritten.
        Assert.Equal(25, Directory.GetFiles(elsewhere).Length);
        Assert.All(Directory.GetFiles(elsewhere), f => Assert.Equal("someone else's", File.ReadAllText(f)));
        Assert.Equal("not the game's", File.ReadAllText(outsideFile));
        Assert.False(Directory.Exists(Path.Combine(root.Path, "missing")), "the game followed a dangling link");

        // The replays folder is a folder of the game's own now, with this run's replay and nothing else.
        Assert.Null(new DirectoryInfo(replays).LinkTarget);
        // Lists files, folders and links alike, so the two stale temporary files must be gone as
        // well.
        var kept = Assert.Single(Directory.GetFileSystemEntries(replays));
        // L1-V4 is the 1:4 of the quickstart, and the end anchor rules out a name that still ends
        // in .tmp.
        Assert.Matches(@"^run-\d{8}-\d{6}-\d{3}-\d{3}-L1-V4\.replay$", Path.GetFileName(kept));
        // Reading the file back shows that it is a complete replay and not just a file with the
        // right name.
        Assert.Equal(1, ReplayFile.Read(kept).Level);

        var log = File.ReadAllText(Path.Combine(data, GameRunner.LogFileName));
        var moved = Directory.GetFileSystemEntries(data, RunArchive.FolderName + ProgressStoreOpener.DamagedMarker + "*");
        if (aside.Length > 0)
        {
            var target = Assert.Single(moved);
            Assert.Contains($"{replays} was {aside}, not the replays folder; moved it to {target}", log, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(moved);
        }
    }
}
