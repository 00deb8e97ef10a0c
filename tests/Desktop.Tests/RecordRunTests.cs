/*
 * Drives whole runs without a window and checks what they leave: the best time, the split lines,
 * the result card, the replay file and the ghost. Drive plays one run with scripted keys and
 * returns a Run; passing the same records to several calls makes the earlier runs the best that
 * later ones meet. Play feeds a replay file back into a new host and returns its verdict. Fixed
 * steps and repeatable physics make equal input give equal times, and the exact comparisons depend
 * on that. The second class does the same through the command line, with the progress stored on
 * disk.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// Scripted runs on a straight strip (level 4: no intro, no score to reach, two checkpoints and the end
/// straight ahead): the record, the split line, the replay and the ghost, as a player meets them.
/// </summary>
public sealed class RecordRunTests : IDisposable
{
    private readonly StripCourses _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What one scripted run left behind, and what the player saw on the way.</summary>
    private sealed record Run(RecordOffer? Offer, ReplayFile Replay, List<string> Splits, List<Rgba> SplitColors, int GhostChecks, bool Badge, string? ResultLine);

    // Confirms the objective, then full throttle; brakes for the given frames from frame 60. With a
    // ghost check, each frame that has a recorded pose compares the ghost with the vehicle.
    private Run Drive(IRunRecords records, int brakeFrames, bool checkGhost = false)
    {
        using var host = new GameHost();
        // Registered before Install, so this store is in place when the game is set up.
        host.Registry.Set(records);
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, RepeatablePhysics = true, CourseFolder = _folder.Courses, ReplayFolder = Path.Combine(_folder.Path, "replays") });
        var archive = RunArchive.For(host);
        // Level and vehicle are stored before the scene loads; Best(4, 4) later asks for this same
        // pair.
        host.Store.SetInt(ProgressKeys.Level, 4);
        host.Store.SetInt(ProgressKeys.Vehicle, 4);
        host.Scenes.Load(SceneNames.Gameplay);
        var splits = new List<string>();
        var colors = new List<Rgba>();
        var ghostChecks = 0;
        var ghostFaded = 0;
        // Waits for both the saved replay and the result scene, since the replay comes first. The
        // limit of 3000 frames, 50 s of play, ends a run that gets stuck.
        for (var frame = 0; frame < 3000 && (archive.LastSaved is null || host.Scenes.Current.Name != SceneNames.GameOver); frame++)
        {
            if (frame == 2)
            {
                host.InputState.Tap(Key.Enter);
            }

            // With 90 brake frames this holds for frames 60 to 149, a second and a half; with 0 it
            // is never true.
            var braking = frame >= 60 && frame < 60 + brakeFrames;
            host.InputState.SetKey(Key.Up, frame >= 5 && !braking);
            host.InputState.SetKey(Key.Space, braking);
            host.Frame(1f / 60f);

            // The line stays on screen for many frames, so it is stored when its text differs from
            // the last one stored.
            if (host.Scenes.FindLiveObject("SplitText")?.GetComponent<UiText>() is { } line && (splits.Count == 0 || splits[^1] != line.Text))
            {
                splits.Add(line.Text);
                colors.Add(line.Color);
            }

            if (checkGhost && frame == 10)
            {
                // Nothing meets the ghost: it is meshes only.
                var ghost = host.Scenes.FindLiveObject("Ghost")!;
                Assert.Null(ghost.GetComponent<RigidBody>());
                Assert.All(ghost.Children, part => Assert.Null(part.GetComponent<BoxCollider>()));
                Assert.All(ghost.Children, part => Assert.True(part.GetComponent<MeshRenderer>()!.Color.A < 255));
            }

            // Frames has already counted the frame just run, so Frames - 1 is that frame's number,
            // and a multiple of PoseEvery is one with a recorded pose. Frames before the clock
            // starts and after the finish are left out.
            if (checkGhost && RunRecorder.instance is { RunSeconds: > 0, Finished: false } recorder && (recorder.Frames - 1) % RunRecorder.PoseEvery == 0)
            {
                var ghost = host.Scenes.FindLiveObject("Ghost")!;
                var vehicle = host.Scenes.FindComponent<HudCameraScript>()!.target!;
                // Exact equality holds because the ghost check is used on a run with the same keys
                // as the record. Different driving would fail here.
                Assert.Equal(vehicle.Position, ghost.Position);
                Assert.Equal(vehicle.Rotation, ghost.Rotation);

                // On the player's own spot, some seven metres from the chase camera, the ghost is drawn
                // fainter than in the distance, by its distance from the camera, every part alike. (The
                // camera follows after the ghost is placed: a frame's move apart.)
                var runner = ghost.GetComponent<GhostRunner>()!;
                var cameras = new List<Camera>();
                host.Scenes.FindComponents(cameras);
                var eye = RenderSettings.ActiveCamera(cameras)!.SceneObject.Position;
                var expected = GhostRunner.OpacityAt(System.Numerics.Vector3.Distance(eye, ghost.Position));
                Assert.InRange(runner.ShownOpacity, expected - 4, expected + 4);
                Assert.All(ghost.Children, part => Assert.Equal(runner.ShownOpacity, part.GetComponent<MeshRenderer>()!.Color.A));
                // Counts the frames in which the ghost is fainter than its full opacity, for the
                // check after the loop.
                ghostFaded += runner.ShownOpacity < GhostRunner.Opacity ? 1 : 0;
                ghostChecks++;
            }
        }

        // If the loop ran out of frames, the game's log goes into the message, as the run itself
        // gives no reason.
        Assert.True(archive.LastSaved is not null, "The run left no replay. The log:\n" + string.Join("\n", host.Log.Recent));
        // The replay was written at the finish; the result screen has had its first frame: what does its card say?
        Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
        // Needs both the badge object and its exact text; if either is missing the run counts as
        // having no badge.
        var badge = host.Scenes.FindLiveObject("NewRecordBadge") is { } b && b.FindDescendant("NewRecordText")?.GetComponent<UiText>()?.Text == "New record!";
        var resultLine = host.Scenes.FindLiveObject("RecordLine")?.GetComponent<UiText>()?.Text;
        Assert.True(!checkGhost || ghostFaded > ghostChecks / 2, $"the ghost on the player was faded in only {ghostFaded} of {ghostChecks} frames");
        return new Run(LastRunOffer.For(host).Offer, archive.LastSaved, splits, colors, ghostChecks, badge, resultLine);
    }

    [Fact]
    public void The_faster_of_two_runs_is_the_record_its_splits_show_ahead_and_its_replay_ends_the_same()
    {
        // Shared by the three runs below, whose order matters: slow sets the record, fast beats
        // it, and the third ties it.
        using var records = new MemoryRunRecords();
        var slow = Drive(records, brakeFrames: 90);
        Assert.Equal(ResultReasons.LevelComplete, slow.Replay.Result);
        Assert.True(slow.Offer!.IsRecord);
        // With no earlier best there is nothing to compare with, so the split lines carry the time
        // alone.
        Assert.Null(slow.Offer.PreviousBest);
        Assert.Equal(["Checkpoint 1: " + RunRecord.FormatSeconds(slow.Replay.SplitsMs[0]) + " s", "Checkpoint 2: " + RunRecord.FormatSeconds(slow.Replay.SplitsMs[1]) + " s"], slow.Splits);

        Assert.True(slow.Badge);
        Assert.Equal($"Your time {RunRecord.FormatSeconds(slow.Replay.RunMs)} s    Checkpoints {RunRecord.FormatSeconds(slow.Replay.SplitsMs[0])} s, {RunRecord.FormatSeconds(slow.Replay.SplitsMs[1])} s", slow.ResultLine);

        var fast = Drive(records, brakeFrames: 0);
        Assert.True(fast.Badge);
        // The time in brackets is the best from before this run, although the record has been
        // replaced by the time the card shows.
        Assert.StartsWith($"Your time {RunRecord.FormatSeconds(fast.Replay.RunMs)} s (best was {RunRecord.FormatSeconds(slow.Replay.RunMs)} s)    Checkpoints ", fast.ResultLine, StringComparison.Ordinal);
        Assert.True(fast.Offer!.IsRecord);
        Assert.True(fast.Replay.RunMs < slow.Replay.RunMs);
        Assert.Equal(fast.Replay.RunMs, records.Best(4, 4)!.TimeMs);
        Assert.Equal(fast.Replay.SplitsMs, records.Best(4, 4)!.SplitsMs);

        // Ahead of the best at both checkpoints: a minus sign, the word and green.
        Assert.Equal(2, fast.Splits.Count);
        // The time has one decimal and the difference two.
        Assert.All(fast.Splits, s => Assert.Matches(@"^Checkpoint \d: \d+\.\d s   -\d+\.\d\d s ahead$", s));
        Assert.All(fast.SplitColors, c => Assert.Equal(Palette.SplitAhead, c));

        // The same run again ties the record, which stays the older one; its ghost drove the record's poses.
        var again = Drive(records, brakeFrames: 0, checkGhost: true);
        Assert.False(again.Offer!.IsRecord);
        Assert.False(again.Badge);
        Assert.StartsWith($"Your time {RunRecord.FormatSeconds(fast.Replay.RunMs)} s    Best {RunRecord.FormatSeconds(fast.Replay.RunMs)} s    Checkpoints ", again.ResultLine, StringComparison.Ordinal);
        Assert.Equal(fast.Replay.RunMs, again.Replay.RunMs);
        // Guards against a ghost check that passes because its condition was hardly ever met.
        Assert.True(again.GhostChecks > 50, $"only {again.GhostChecks} ghost poses were compared");

        var path = Path.Combine(_folder.Path, "fast.replay");
        fast.Replay.Write(path);
        Assert.True(new FileInfo(path).Length < 64 * 1024);
        var (matched, line) = Play(path);
        Assert.True(matched, line);
        Assert.StartsWith("The replay matches the recording: result \"LevelComplete\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_that_leaves_the_recording_says_at_which_frame_and_one_of_another_course_or_version_is_refused()
    {
        using var records = new MemoryRunRecords();
        var run = Drive(records, brakeFrames: 0);

        // A pose moved by a centimetre at frame 120.
        var poses = new List<GhostPose>(run.Replay.Poses);
        // Frame 120 must be one with a recorded pose; otherwise FindIndex gives -1 and the next
        // line throws.
        var i = poses.FindIndex(p => p.Frame == 120);
        poses[i] = poses[i] with { Position = poses[i].Position + new System.Numerics.Vector3(0, 0, 0.01f) };
        var moved = Path.Combine(_folder.Path, "moved.replay");
        Copy(run.Replay, poses: poses, version: null).Write(moved);
        var (matched, line) = Play(moved);
        Assert.False(matched);
        Assert.StartsWith("The replay diverged at frame 120 (", line, StringComparison.Ordinal);

        var good = Path.Combine(_folder.Path, "good.replay");
        run.Replay.Write(good);
        // A space at the end leaves the course itself the same but changes its checksum. The moved
        // replay has to be played before this, as the course now refuses replays recorded on it.
        File.AppendAllText(Path.Combine(_folder.Courses, CourseLoader.FileName(4)), " ");
        Assert.Null(ReplayPlayer.Open(good, _folder.Courses, out var problem));
        Assert.Contains("it was recorded on level 4 with the course checksum " + run.Replay.CourseChecksum + ", and the course here has ", problem, StringComparison.Ordinal);

        var old = Path.Combine(_folder.Path, "old.replay");
        Copy(run.Replay, poses: null, version: "0.0.1").Write(old);
        Assert.Null(ReplayPlayer.Open(old, _folder.Courses, out problem));
        // The course checksum no longer matches either, yet the message names the version: the
        // version is checked first.
        Assert.Equal($"Cannot play the replay {old}: it was recorded with game version 0.0.1, and this is version {ReplayFile.CurrentGameVersion}.", problem);

        File.WriteAllText(old, "not a replay\n");
        Assert.Null(ReplayPlayer.Open(old, _folder.Courses, out problem));
        Assert.Equal($"Cannot play the replay {old}: not a replay file (its first line is not a replay header)", problem);
    }

    /// <summary>
    /// The difference is the run minus the best: 41300 - 42500 = -1200 ms reads as -1.20 s ahead.
    /// It is cut, not rounded, so 43049 - 42500 = 549 ms reads as +0.54.
    /// </summary>
    [Theory]
    [InlineData(1, 21400, null, "Checkpoint 1: 21.4 s", "text")]
    [InlineData(2, 41300, 42500, "Checkpoint 2: 41.3 s   -1.20 s ahead", "go")]
    [InlineData(2, 43049, 42500, "Checkpoint 2: 43.0 s   +0.54 s behind", "stop")]
    [InlineData(3, 60000, 60000, "Checkpoint 3: 60.0 s   even with the best", "text")]
    public void The_split_line_reads_without_its_colour(int checkpoint, int ms, int? best, string text, string color)
    {
        var (line, shown) = RunRecorder.FormatSplit(checkpoint, ms, best);
        Assert.Equal(text, line);
        Assert.Equal(color switch { "go" => Palette.SplitAhead, "stop" => Palette.SplitBehind, _ => Palette.Text }, shown);
    }

    private (bool Matched, string Line) Play(string path)
    {
        // Open returns null for a replay it refuses; throwing here shows the reason instead of
        // failing later on a null player.
        var player = ReplayPlayer.Open(path, _folder.Courses, out var problem) ?? throw new InvalidOperationException(problem);
        using var host = new GameHost(new HostServices { Store = player.MakeStore() });
        GameApp.Install(host, player.StartOptions(adsEnabled: false));
        player.Start(host);
        // Stops at the first divergence or when the recording has no more frames. NextFrame comes
        // before the step, because it supplies the step's length, and AfterFrame comes after it.
        while (player.Divergence is null && player.NextFrame(host, out var dt))
        {
            host.Frame(dt);
            player.AfterFrame(host);
        }

        var matched = player.Verdict(host, out var line);
        return (matched, line);
    }

    /// <summary>
    /// A null argument keeps the recorded value, so a test changes one thing and the rest stays as
    /// driven.
    /// </summary>
    private static ReplayFile Copy(ReplayFile r, IReadOnlyList<GhostPose>? poses, string? version) => new()
    {
        GameVersion = version ?? r.GameVersion,
        CourseChecksum = r.CourseChecksum,
        Level = r.Level,
        Vehicle = r.Vehicle,
        Control = r.Control,
        TimeScale = r.TimeScale,
        Date = r.Date,
        Result = r.Result,
        Earning = r.Earning,
        TimeLeft = r.TimeLeft,
        Score = r.Score,
        RunMs = r.RunMs,
        SplitsMs = r.SplitsMs,
        Frames = r.Frames,
        Inputs = r.Inputs,
        Poses = poses ?? r.Poses,
    };
}

/// <summary>Level 1 from the command line, as a player's machine runs it: two runs, the second faster, and the record played back.</summary>
public sealed class RecordCommandLineTests
{
    [Fact]
    public void Of_two_headless_runs_of_level_1_the_faster_is_the_record_and_its_replay_plays_back_to_the_same_end()
    {
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "lift.txt");

        // The first run loses time to a lift of the vehicle while driving.
        File.WriteAllText(script, "700 key Backspace\n");
        Run(folder.Path, "--input-script", script);
        var first = Best(folder.Path);
        // The same folder without the script: this run meets the first one's record.
        Run(folder.Path);
        var second = Best(folder.Path);
        Assert.True(second.TimeMs < first.TimeMs, $"{second.TimeMs} ms is not faster than {first.TimeMs} ms");
        // Both runs keep their replay, including the one that is no longer the record.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder.Path, RunArchive.FolderName)).Length);

        var log = Path.Combine(folder.Path, GameRunner.LogFileName);
        // The log is added to by later runs, so its length now marks where the playback's own
        // lines start.
        var before = File.ReadAllText(log).Length;
        var code = Cli.Run(["--headless", "--replay", Path.Combine(folder.Path, RunArchive.FolderName, second.Replay), "--data-dir", folder.Path], TextReader.Null, new StringWriter(), new StringWriter());
        var said = File.ReadAllText(log)[before..];
        Assert.True(code == ExitCodes.Ok, said);
        Assert.Contains($"The replay matches the recording: result \"LevelComplete\", score {second.Score}, ", said, StringComparison.Ordinal);
        Assert.Contains($"driving time {second.TimeMs / 1000.0:0.000} s", said, StringComparison.Ordinal);
        // Playing back must not change the record. Record equality compares a list by reference,
        // and Best loads a new one, so the old list is put in for the other fields to be compared.
        Assert.Equal(second, Best(folder.Path) with { SplitsMs = second.SplitsMs });
    }

    /// <summary>
    /// Level 1 with vehicle 4, driven by the autopilot in steps of about 1/60 s. The exit code is
    /// asserted here, so a failed run stops the test before its record is read.
    /// </summary>
    private static void Run(string folder, params string[] more) =>
        Assert.Equal(ExitCodes.Ok, Cli.Run(
            ["--headless", "--quickstart", "1:4", "--autopilot", "--fixed-dt", "0.0166667", "--exit-on-result", "--frames", "100000", "--data-dir", folder, .. more],
            TextReader.Null,
            new StringWriter(),
            new StringWriter()));

    /// <summary>
    /// Opens the store anew for each call, so it reads what the finished run left on disk and not
    /// something held in memory. Disposal runs in reverse: records, store, then log.
    /// </summary>
    private static RunRecord Best(string folder)
    {
        using var log = new CheckpointRush.Engine.Diagnostics.GameLog { WriteToConsole = false };
        using var store = ProgressStoreOpener.Open(folder, log, TimeProvider.System);
        using var records = SqliteRunRecords.For(store, log);
        return records.Best(1, 4) ?? throw new InvalidOperationException("level 1 with vehicle 4 has no record");
    }
}
