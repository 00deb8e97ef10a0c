/*
 * Plays whole runs in this process, one frame at a time, and uses what one run leaves behind to
 * test the ghost in the next. NewHost sets up a game at level 4 on the strip courses; Drive
 * presses the keys, steps the frames until the game-over scene and returns the saved replay. A
 * friend's replay has to be handed to FriendGhost.Take after NewHost and before Drive. The running
 * recorder is reached through a static member, so the hosts are played one after another, never
 * side by side.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// A replay from someone else raced as the ghost: one recorded on this course and version drives in the
/// next run (with no record of one's own), and one of another course or version is refused with its line.
/// </summary>
public sealed class FriendGhostTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the course file that one test
    /// edits is not seen by the others.
    /// </summary>
    private readonly StripCourses _folder = new();

    public void Dispose() => _folder.Dispose();

    private GameHost NewHost(int vehicle)
    {
        var host = new GameHost();
        // Empty records mean that no best time of one's own supplies a ghost. The record test
        // replaces them with a set that lasts over several hosts.
        host.Registry.Set<IRunRecords>(new MemoryRunRecords());
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, RepeatablePhysics = true, CourseFolder = _folder.Courses, ReplayFolder = Path.Combine(_folder.Path, "replays") });
        host.Store.SetInt(ProgressKeys.Level, 4);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
        return host;
    }

    // Confirms the objective and drives at full throttle down the strip; the check runs after every frame.
    private static ReplayFile Drive(GameHost host, Action<GameHost>? check = null)
    {
        var archive = RunArchive.For(host);
        host.Scenes.Load(SceneNames.Gameplay);
        // The limit of 3000 frames at 1/60 s is 50 s of play, so a run that gets stuck ends too.
        for (var frame = 0; frame < 3000 && host.Scenes.Current.Name != SceneNames.GameOver; frame++)
        {
            if (frame == 2)
            {
                host.InputState.Tap(Key.Enter);
            }

            // The key is set on each frame: up for frames 0 to 4, while the objective is
            // confirmed, and held down from frame 5 on.
            host.InputState.SetKey(Key.Up, frame >= 5);
            host.Frame(1f / 60f);
            check?.Invoke(host);
        }

        // A run without a replay throws with the scene, the driving time, the position and the
        // log, which tell where it got stuck.
        return archive.LastSaved ?? throw new InvalidOperationException($"the run left no replay in {host.Scenes.Current.Name}, driven {RunRecorder.instance?.RunSeconds} s, at {host.Scenes.FindComponent<HudCameraScript>()?.target?.Position}. The log:\n" + string.Join("\n", host.Log.Recent));
    }

    // The meshes a vehicle (or its ghost) is drawn with, in order.
    private static List<string> Looks(CheckpointRush.Engine.Scenes.SceneObject o)
    {
        var meshes = new List<string>();
        foreach (var part in o.Children)
        {
            // The trophy is left out of the comparison, as are children that draw no mesh.
            if (part.Name != "Trophy" && part.GetComponent<CheckpointRush.Engine.Rendering.MeshRenderer>() is { } look)
            {
                meshes.Add(look.Mesh + "/" + look.Shape + "/" + look.Size);
            }
        }

        return meshes;
    }

    [Fact]
    public void A_friends_replay_of_this_course_and_version_is_the_ghost_of_the_next_run_with_the_friends_vehicle()
    {
        string path;
        ReplayFile friend;
        // The friend's host is disposed before the next one is made; only the replay and its file
        // live on.
        using (var host = NewHost(vehicle: 5))
        {
            friend = Drive(host);
            path = Path.Combine(_folder.Path, "friend.replay");
            friend.Write(path);
        }

        using var mine = NewHost(vehicle: 4);
        // Null means accepted; a refusal returns its line instead.
        Assert.Null(FriendGhost.Take(mine, path));
        var compared = 0;
        var apart = 0;
        Drive(mine, host =>
        {
            // Frames before the clock runs, after the finish or without a ghost are skipped. The
            // count of compared frames, checked at the end, keeps the test from passing by
            // skipping them all.
            if (RunRecorder.instance is not { RunSeconds: > 0, Finished: false } recorder || host.Scenes.FindLiveObject("Ghost") is not { } ghost)
            {
                return;
            }

            // The ghost is shown where the friend's run was at this driving time, in the friend's vehicle.
            var runner = ghost.GetComponent<GhostRunner>()!;
            Assert.Equal(path, runner.Friend?.Source);
            // Starts at 0 each time, so the expected pose does not depend on an earlier lookup.
            var cursor = 0;
            var (position, rotation) = GhostRunner.PoseAt(friend.Poses, (float)recorder.RunSeconds, ref cursor);
            Assert.True(System.Numerics.Vector3.Distance(position, ghost.Position) < 1e-3f, $"the ghost is at {ghost.Position}, the friend's run at {position}");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped; a value near 1 means equal.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(rotation, ghost.Rotation)) > 0.99999f, $"the ghost turns {ghost.Rotation}, the friend's run {rotation}");
            Assert.True(ghost.IsShown);
            var hud = host.Scenes.FindComponent<HudCameraScript>()!;
            if (compared == 0)
            {
                // The list counts from 0: the friend's vehicle 5 is at index 4, and the player's
                // own vehicle 4 at index 3.
                Assert.Equal(Looks(hud.vehicles[friend.Vehicle - 1]), Looks(ghost));
                Assert.NotEqual(Looks(hud.vehicles[3]), Looks(ghost));
            }

            var vehicle = hud.target!;
            // Counts the frames with more than one unit between the two. More than a quarter must
            // be so: of 400 compared frames, at least 101.
            apart += System.Numerics.Vector3.Distance(vehicle.Position, ghost.Position) > 1f ? 1 : 0;
            compared++;
        });

        Assert.True(compared > 100, $"only {compared} frames showed the ghost");
        Assert.True(apart > compared / 4, $"the ghost drove the player's own line in {compared - apart} of {compared} frames: it is not the friend's run (another vehicle, so another pace)");
    }

    [Fact]
    public void A_replay_of_another_course_or_version_is_refused_with_the_line_that_says_which_and_no_ghost_drives()
    {
        ReplayFile recorded;
        using (var host = NewHost(vehicle: 4))
        {
            recorded = Drive(host);
        }

        var otherVersion = Path.Combine(_folder.Path, "old.replay");
        // Each copy differs from a valid replay in one value, so each refusal has a single
        // possible cause.
        Copy(recorded, "0.0.1", recorded.CourseChecksum).Write(otherVersion);
        var otherCourse = Path.Combine(_folder.Path, "edited.replay");
        Copy(recorded, recorded.GameVersion, "00112233aabbccdd").Write(otherCourse);
        var here = ReplayFile.Checksum(_folder.Courses, 4);
        var cases = new (string Path, string Line)[]
        {
            (otherVersion, $"The ghost {otherVersion} is refused: it was recorded with game version 0.0.1, and this is version {ReplayFile.CurrentGameVersion}."),
            (otherCourse, $"The ghost {otherCourse} is refused: it was recorded on level 4 with the course checksum 00112233aabbccdd, and the course here has {here}."),
        };

        foreach (var (path, line) in cases)
        {
            using var host = NewHost(vehicle: 4);
            Assert.Equal(line, FriendGhost.Take(host, path));
            Assert.Contains("Warning: " + line, host.Log.Recent);
            Assert.Null(FriendGhost.For(host));
            var shown = false;
            // Collects over all frames, so a ghost shown in even one of them fails the test.
            Drive(host, h => shown |= h.Scenes.FindLiveObject("Ghost") is { IsShown: true });
            Assert.False(shown, "a refused replay drove as the ghost");
        }

        // From the command line: the one line on the error stream, and the game does not start.
        var error = new StringWriter();
        var code = Cli.Run(["--headless", "--frames", "5", "--ghost", otherVersion, "--data-dir", Path.Combine(_folder.Path, "data")], TextReader.Null, new StringWriter(), error);
        Assert.Equal(ExitCodes.CannotRun, code);
        // The command line gives the same text as Take, with the option's name in front.
        Assert.Equal($"--ghost: The ghost {otherVersion} is refused: it was recorded with game version 0.0.1, and this is version {ReplayFile.CurrentGameVersion}.", error.ToString().Trim());
    }

    [Fact]
    public void An_edited_course_file_starts_a_new_record_with_no_best_and_no_ghost_of_the_old_one()
    {
        using var records = new MemoryRunRecords();
        RecordOffer Offer(Action<GameHost>? check = null)
        {
            using var host = NewHost(vehicle: 4);
            // Takes the place of the empty records from NewHost before the run starts, so each
            // call finds the record that the last one left.
            host.Registry.Set<IRunRecords>(records);
            Drive(host, check);
            return LastRunOffer.For(host).Offer!;
        }

        Assert.True(Offer().IsRecord);
        var first = records.Best(4, 4)!;
        Assert.Equal(ReplayFile.Checksum(_folder.Courses, 4), first.Course);

        // The same drive on the same file ties, which keeps the older record, and races its ghost.
        var ghosts = 0;
        Assert.False(Offer(h => ghosts += h.Scenes.FindLiveObject("Ghost") is { IsShown: true } ? 1 : 0).IsRecord);
        Assert.True(ghosts > 0, "the record's own ghost did not drive");

        // One more line break changes the file's bytes and so its checksum, which is enough to
        // make it another course for the records.
        File.AppendAllText(Path.Combine(_folder.Courses, CourseLoader.FileName(4)), "\n");
        ghosts = 0;
        var bests = 0;
        var edited = Offer(h =>
        {
            ghosts += h.Scenes.FindLiveObject("Ghost") is { IsShown: true } ? 1 : 0;
            // Counts the frames in which the recorder knew an earlier best; on the edited course
            // there must be none.
            bests += RunRecorder.instance?.Best is null ? 0 : 1;
        });
        Assert.True(edited.IsRecord);
        Assert.Null(edited.PreviousBest);
        Assert.Equal((0, 0), (ghosts, bests));
        Assert.Equal(ReplayFile.Checksum(_folder.Courses, 4), records.Best(4, 4)!.Course);
        Assert.NotEqual(first.Course, records.Best(4, 4)!.Course);
    }

    /// <summary>
    /// Everything but the version and the course checksum is passed on as it is, so only those two
    /// can cause a refusal.
    /// </summary>
    private static ReplayFile Copy(ReplayFile r, string version, string course) => new()
    {
        GameVersion = version,
        CourseChecksum = course,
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
        Poses = r.Poses,
    };
}
