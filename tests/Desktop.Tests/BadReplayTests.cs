/*
 * Hands damaged or mislabelled replay files to the command line and checks that each is refused
 * with one line of explanation. Cases pairs a file's name with words its message must contain; the
 * theory has Make build that file in a temporary folder, runs Cli.Run on it under a time limit and
 * then reads the error text. Header, OneFrame and Raw assemble a file from parts whose claims may
 * disagree with its contents, so a case can spoil one part and leave the rest well formed.
 */
using System.IO.Compression;
using System.Text;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// Files that are not replays, or damaged ones, given to <c>--replay</c>: each exits 2 at once with one
/// line naming the file, and none takes the time or memory its claims would ask for.
/// </summary>
public sealed class BadReplayTests
{
    /// <summary>
    /// The first string must match a case label in Make, which throws on a name it does not know.
    /// The second is looked for inside the line, so the short "not a replay file" would also match
    /// a longer message.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // the file, what the line says after the path
        { "empty", "not a replay file" },
        { "garbage", "not a replay file" },
        { "wrong format name", "not a replay file (its header does not name the replay format)" },
        { "cut short", "the frames are cut short" },
        { "claims 10 million poses", "the file claims 10000000 poses for 1 frames" },
        { "claims 99 million frames", "the header claims 99000000 frames" },
        { "claims a longer input log than it holds", "the frames are cut short" },
        { "a frame cut short in the input log", "the input log ends inside frame 0" },
        { "a frame of negative length", "frame 0 lasts -1 s, not 0 to 1 s" },
        { "a negative time scale", "the header field timeScale is not a number from 0 to 1" },
        { "more frames in the header than in the log", "the input log holds 1 frames and the header says 5" },
        { "a folder", "it is a folder" },
        { "a FIFO", "it is not a regular file" },
        { "a link to /dev/zero", "it is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_replay_exits_2_with_one_line(string file, string says)
    {
        // The cases need mkfifo and /dev/zero. On other systems the test returns early and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "bad.replay");
        Make(file, path);
        var data = Path.Combine(folder.Path, "data");
        var error = new StringWriter();

        // A FIFO opened for reading would wait for a writer for ever: the run must end on its own.
        var run = Task.Run(() => Cli.Run(["--headless", "--replay", path, "--data-dir", data], TextReader.Null, new StringWriter(), error));
        // WaitAsync throws a TimeoutException after 60 seconds, so a run that hangs fails the test
        // instead of blocking the whole suite.
        var code = await run.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(code == ExitCodes.CannotRun, $"exit {code}: {error}");
        // Only the trailing newline is trimmed before the split, so a second message or a stack
        // trace would make Single fail.
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("Cannot play the replay " + path, line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        // The replay has to be refused before the game opens its log, so that a bad file leaves no
        // trace in the player's data.
        Assert.False(File.Exists(Path.Combine(data, GameRunner.LogFileName)), "a refused replay wrote into the data folder's log");
    }

    private static void Make(string file, string path)
    {
        var oneFrame = OneFrame(1f / 60f);
        switch (file)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "garbage":
                // The bytes come from a formula, not a random source, so each run tests the same
                // file.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) ^ (i >> 3)))]);
                break;
            case "wrong format name":
                File.WriteAllBytes(path, Raw(Header(1, format: "another game's replay"), oneFrame, 1));
                break;
            case "cut short":
                var whole = Raw(Header(1), oneFrame, 1);
                // The 12 bytes come off the end, where the compressed body is; the header line
                // stays whole and the failure shows up only when the body is read.
                File.WriteAllBytes(path, whole[..(whole.Length - 12)]);
                break;
            case "claims 10 million poses":
                // Ten million poses of zeros pack into a few hundred bytes.
                File.WriteAllBytes(path, Raw(Header(1), oneFrame, 10_000_000, posesHeld: 10_000_000));
                break;
            case "claims 99 million frames":
                // The body holds a single frame, so the refusal has to come from the number in the
                // header.
                File.WriteAllBytes(path, Raw(Header(99_000_000), oneFrame, 1));
                break;
            case "claims a longer input log than it holds":
                File.WriteAllBytes(path, Raw(Header(1), oneFrame, 1, inputLength: 200));
                break;
            case "a frame cut short in the input log":
                // The frame's flags say its length follows; it does not.
                File.WriteAllBytes(path, Raw(Header(1), [1, 0, 0], 1));
                break;
            case "a frame of negative length":
                File.WriteAllBytes(path, Raw(Header(1), OneFrame(-1f), 1));
                break;
            case "a negative time scale":
                File.WriteAllBytes(path, Raw(Header(1, timeScale: "-1"), oneFrame, 1));
                break;
            case "more frames in the header than in the log":
                // Header and log are each well formed here; only comparing the two counts reveals
                // the fault.
                File.WriteAllBytes(path, Raw(Header(5), oneFrame, 1));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a FIFO":
                // Waits for mkfifo to exit so that the pipe exists before the run opens the path.
                // The command must be on the PATH.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a link to /dev/zero":
                // Reading /dev/zero never reaches an end, so the target's kind must be checked
                // before its contents are read.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(file), file, null);
        }
    }

    /// <summary>
    /// The writer stores the length as given, which is how the negative-length case gets -1 s into
    /// a log that is otherwise well formed.
    /// </summary>
    private static byte[] OneFrame(float dt)
    {
        var log = new InputLogWriter();
        log.Append(new InputState(), dt, 1280, 720);
        return log.Bytes.ToArray();
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double ones insert a value. The time
    /// scale is a string placed without quotes, so a case can write any number there. Version, game
    /// and course checksum match the running program, which keeps them from causing a refusal
    /// before the field under test does.
    /// </summary>
    private static string Header(int frames, string timeScale = "1", string format = ReplayFile.Format) =>
        $$"""{"format":"{{format}}","version":{{ReplayFile.FormatVersion}},"game":"{{ReplayFile.CurrentGameVersion}}","course":"{{ReplayFile.Checksum(CourseLoader.DefaultFolder, 1)}}","level":1,"vehicle":1,"control":0,"autopilot":false,"timeScale":{{timeScale}},"date":"2026-12-25 10:00:00","result":"","earning":0,"time":0,"score":0,"runMs":0,"splitsMs":[],"frames":{{frames}}}""";

    // A header line, then the Brotli body: the input log's claimed length and bytes, the claimed pose count and the poses held (zeros).
    private static byte[] Raw(string header, byte[] inputs, int poseCount, int posesHeld = 1, int? inputLength = null)
    {
        var file = new MemoryStream();
        file.Write(Encoding.UTF8.GetBytes(header + "\n"));
        // This block must end before ToArray: disposing the writer and then the Brotli stream
        // pushes the last compressed bytes into the file.
        using (var body = new BrotliStream(file, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(body))
        {
            // The claimed length may differ from the real one; null means the truthful length.
            w.Write(inputLength ?? inputs.Length);
            w.Write(inputs);
            w.Write(poseCount);
            // A pose takes 36 bytes. Writing at most 10,000 at a time needs a 360,000-byte buffer,
            // where ten million poses at once would need 360 MB.
            var zeros = new byte[36 * 10_000];
            for (var left = posesHeld; left > 0; left -= 10_000)
            {
                w.Write(zeros, 0, 36 * Math.Min(left, 10_000));
            }
        }

        return file.ToArray();
    }
}
