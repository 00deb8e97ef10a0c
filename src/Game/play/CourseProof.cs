using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using CheckpointRush.Engine;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>How one headless run of a course with one vehicle, one driver and one frame time ended.</summary>
public record CourseRun
{
    public required int Level { get; init; }
    public required int Vehicle { get; init; }

    /// <summary>Who drove: <see cref="CourseProof.Expert"/> or <see cref="CourseProof.Keyboard"/>.</summary>
    public string Driver { get; init; } = CourseProof.Expert;

    /// <summary>Whether the run was in the snow mode (the course on less grip).</summary>
    public bool Snow { get; init; }

    /// <summary>Frames per second of the run.</summary>
    public required int Hz { get; init; }

    /// <summary>The stored result reason, or "none" when the run did not end.</summary>
    public required string Result { get; init; }

    public required bool Finished { get; init; }

    /// <summary>Seconds left on the clock when the end point accepted the run (or when it ended).</summary>
    public required float SecondsLeft { get; init; }

    /// <summary>Seconds left ÷ the course's whole time (its clock plus the time each checkpoint gives).</summary>
    public required float Slack { get; init; }

    public required int Score { get; init; }
    public required int Required { get; init; }

    /// <summary>What ended a run that did not finish; empty for a finished one.</summary>
    public required string Cause { get; init; }

    /// <summary>
    /// Metres along the road where a run that did not finish went wrong (where the controls were taken
    /// from the driver, or where it stood when the run was stopped); -1 for a finished run.
    /// </summary>
    public float FailedAlong { get; init; } = -1;

    /// <summary>The checkpoint (from 1) nearest along the road to <see cref="FailedAlong"/>; 0 for a finished run.</summary>
    public int FailedNearCheckpoint { get; init; }

    /// <summary>The lowest the clock stood while driving, before the end point accepted the run: how close the run came to running out.</summary>
    public required float LowestClock { get; init; }

    /// <summary>Times the autopilot asked to be put back on the road.</summary>
    public required int PutBacks { get; init; }

    /// <summary>Where a run that did not finish went wrong, as a line prints it ("at 143 m of the road, near checkpoint 2"); empty for a finished one.</summary>
    public string Place => FailedAlong < 0
        ? ""
        : FailedNearCheckpoint > 0
            ? string.Create(CultureInfo.InvariantCulture, $"at {FailedAlong:0} m along the road, near checkpoint {FailedNearCheckpoint}")
            : string.Create(CultureInfo.InvariantCulture, $"at {FailedAlong:0} m along the road");
}

/// <summary>
/// The proof of a course: the autopilot drives it headless with every vehicle, once with analog hands
/// (the expert, as a gamepad steers) and once as a person at the keyboard does. A course is proven when
/// the keyboard player finishes it with at least one vehicle. Each run has a host of its own and
/// repeatable physics, so the same course gives the same runs on any thread.
/// </summary>
public static class CourseProof
{
    /// <summary>The driver that steers like a gamepad: the autopilot's values reach the controls at once.</summary>
    public const string Expert = "expert";

    /// <summary>The driver that plays like a person at the keyboard.</summary>
    public const string Keyboard = "keyboard";

    /// <summary>Both drivers, in the order a proof runs them.</summary>
    public static readonly IReadOnlyList<string> Drivers = [Keyboard, Expert];

    /// <summary>Frames a second of a proof's runs: the rate the game is held to by default.</summary>
    public const int ProofHz = 60;

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>Seconds a run may go on past the course's whole time before it is stopped as not ending.</summary>
    public const float OvertimeSeconds = 90f;

    /// <summary>
    /// Proves the course in <paramref name="courseFile"/>: every vehicle of the shipped garage with both
    /// drivers at <see cref="ProofHz"/> frames a second, <paramref name="parallel"/> runs at a time (each
    /// on a host of its own, so the runs are the same however many go at once). The runs come in the
    /// order of <see cref="Drivers"/>, then of the garage.
    /// </summary>
    /// <exception cref="CourseFormatException">The file cannot be read or fails the checker.</exception>
    public static CourseVerdict Prove(string courseFile, int parallel = 1, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(courseFile);
        ArgumentOutOfRangeException.ThrowIfLessThan(parallel, 1);

        // The hash is of the bytes the proof reads: taken first, a file changed while it is proven is
        // stored under its old hash and proven again when next asked.
        var hash = CourseProofs.HashOf(courseFile);
        var course = CourseLoader.LoadOwn(courseFile);

        // The play scene finds a level's course under its level's file name; a course of one's own may be
        // named anything, so its bytes are proven under that name in a folder of their own.
        string? copy = null;
        var played = courseFile;
        if (Path.GetFileName(courseFile) != CourseLoader.FileName(course.Level))
        {
            copy = Path.Combine(Path.GetTempPath(), "checkpoint-rush-proof-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
            Directory.CreateDirectory(copy);
            played = Path.Combine(copy, CourseLoader.FileName(course.Level));
            File.Copy(courseFile, played);
        }

        try
        {
            var content = ContentFor(played, course);
            var vehicles = content.Vehicles.Count;
            var runs = new CourseRun[Drivers.Count * vehicles];
            Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel, CancellationToken = cancel }, i =>
                runs[i] = Run(content, course.Level, (i % vehicles) + 1, ProofHz, Drivers[i / vehicles]));
            return new CourseVerdict { File = Path.GetFileName(courseFile), Hash = hash, Runs = runs };
        }
        finally
        {
            if (copy is not null)
            {
                Directory.Delete(copy, recursive: true);
            }
        }
    }

    /// <summary>The kept verdict of <paramref name="courseFile"/> as it is now; see <see cref="CourseProofs.Cached"/>.</summary>
    public static ProofState Cached(string dataFolder, string courseFile) => CourseProofs.Cached(dataFolder, courseFile);

    /// <summary>
    /// Keeps <paramref name="verdict"/> in <paramref name="dataFolder"/> under its hash. The file is
    /// written beside its place and moved there, so a reader never sees half of one.
    /// </summary>
    public static void Store(string dataFolder, CourseVerdict verdict)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(verdict);
        var path = CourseProofs.PathFor(dataFolder, verdict.Hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".tmp";
        try
        {
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(verdict, JsonOptions));
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>
    /// Proves <paramref name="courseFile"/> on a worker thread, one run at a time, and keeps the verdict in
    /// <paramref name="dataFolder"/>; the task gives the verdict, or null when the file cannot be read or
    /// fails the checker (nothing is kept then: the checker's reason is what the course shows).
    /// </summary>
    public static Task<CourseVerdict?> ProveInBackground(string dataFolder, string courseFile, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(courseFile);

        // Each run makes a host of its own, which becomes the current host of the worker's flow only:
        // the game's own host stays current on the thread that asked.
        return Task.Run<CourseVerdict?>(() =>
        {
            CourseVerdict verdict;
            try
            {
                verdict = Prove(courseFile, cancel: cancel);
            }
            catch (CourseFormatException)
            {
                return null;
            }

            Store(dataFolder, verdict);
            return verdict;
        }, cancel);
    }

    /// <summary>
    /// The content a proof of <paramref name="course"/> (read from <paramref name="courseFile"/>) plays: its
    /// level is that course and no other. The levels before it have no file, so that the proof depends on
    /// this one file alone, whatever stands beside it.
    /// </summary>
    public static GameContent ContentFor(string courseFile, CourseData course)
    {
        ArgumentNullException.ThrowIfNull(courseFile);
        ArgumentNullException.ThrowIfNull(course);
        var full = Path.GetFullPath(courseFile);
        var folder = Path.GetDirectoryName(full) ?? "";
        var levels = new LevelEntry[course.Level];
        for (var n = 1; n <= levels.Length; n++)
        {
            levels[n - 1] = n == course.Level
                ? new LevelEntry { Number = n, CourseFile = full, Environment = course.Environment, HasIntro = course.Intro.Count > 0 }
                : new LevelEntry { Number = n, CourseFile = "", Environment = course.Environment };
        }

        return new GameContent(folder, levels, ShippedVehicles.All, ShippedPickups.All);
    }

    /// <summary>
    /// One run of <paramref name="level"/> of <paramref name="content"/> with <paramref name="vehicle"/> at
    /// <paramref name="hz"/> frames a second by <paramref name="driver"/>, headless. With
    /// <paramref name="trace"/> it writes what the autopilot sees and does twice a second; with
    /// <paramref name="snow"/> the run is in the snow mode, the autopilot put into its scene once it has loaded.
    /// </summary>
    public static CourseRun Run(GameContent content, int level, int vehicle, int hz, string driver = Expert, bool snow = false, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentOutOfRangeException.ThrowIfLessThan(hz, 1);
        var course = CourseLoader.Load(content.Levels[level - 1].CourseFile, content.Pickups);
        var whole = course.LevelTime + (PlayerTriger.CheckpointSeconds * course.Checkpoints.Count);
        var dt = 1f / hz;
        var keyboard = driver == Keyboard;
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = !snow, KeyboardPlayer = keyboard, RepeatablePhysics = true, Content = content });
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
        host.Scenes.Load(snow ? SceneNames.GamePlay1 : SceneNames.Gameplay);
        if (snow)
        {
            host.Frame(dt);
            host.Scenes.Current.Create("Autopilot").Add(new Autopilot { Course = course, Keyboard = keyboard ? new KeyboardPlayer() : null });
        }

        var maxFrames = (int)((whole + OvertimeSeconds) * hz);
        var drove = false;
        var accepted = false;
        float left = 0, acceptedLeft = 0, lowest = float.MaxValue;
        var score = 0;
        var required = course.LevelScore;
        var lastPosition = Vector3.Zero;
        var stoppedAt = (Vector3?)null;
        var lastSpeed = 0f;
        var lastThrottle = 0f;
        var putBacks = 0;
        var mode = DriveMode.Waiting;
        var playing = snow ? SceneNames.GamePlay1 : SceneNames.Gameplay;
        for (var f = 0; f < maxFrames && host.Scenes.Current.Name != SceneNames.GameOver; f++)
        {
            host.Frame(dt);
            if (host.Scenes.Current.Name != playing || HudCameraScript.instance is not { } hud)
            {
                continue;
            }

            left = hud.mytime;
            score = GetPoints.instance?.score ?? 0;
            required = hud.scoress;
            var live = hud.controlls is { IsLive: true };
            drove |= live;
            if (!accepted)
            {
                lowest = MathF.Min(lowest, left);
            }

            if (hud.Loader?.GetComponent<Vehicle>() is { } v)
            {
                lastPosition = v.SceneObject.Position;
                lastSpeed = v.ForwardSpeed;
                lastThrottle = v.Input.Throttle;
            }

            if (drove && !live && !accepted)
            {
                // The controls are taken away when the run's end begins (the end point, a crash, the
                // clock): where that happened is the place a failed run went wrong.
                accepted = true;
                acceptedLeft = left;
                stoppedAt = lastPosition;
            }

            if (host.Scenes.FindComponent<Autopilot>() is { Planner: { } planner })
            {
                putBacks = planner.PutBacks;
                mode = planner.Mode;
                if (trace is not null && f % Math.Max(1, hz / 2) == 0)
                {
                    var (off, along) = planner.Project(new Vector2(lastPosition.X, lastPosition.Z));
                    trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t {left,6:0.0} at ({lastPosition.X,7:0.0} {lastPosition.Z,7:0.0}) along {along,5:0} off {off,4:0.0} v {lastSpeed,5:0.0}/{planner.WantedSpeed,5:0.0} {planner.Mode,-9} aim ({planner.Aim.X,7:0.0} {planner.Aim.Y,7:0.0}) pickup {planner.TargetPickup,3} score {score}"));
                }
            }
        }

        var reason = host.Store.GetString(ProgressKeys.GameOver);
        var ended = host.Scenes.Current.Name == SceneNames.GameOver;
        var finished = ended && reason == ResultReasons.LevelComplete;
        var secondsLeft = finished ? acceptedLeft : MathF.Max(0, left);
        var cause = finished ? "" : Cause(host, course, ended, left, score, required, mode, lastPosition, lastSpeed, lastThrottle);
        var failedAlong = -1f;
        var nearCheckpoint = 0;
        if (!finished)
        {
            (failedAlong, nearCheckpoint) = PlaceOf(course, stoppedAt ?? lastPosition);
        }

        return new CourseRun
        {
            Driver = driver,
            Snow = snow,
            Level = level,
            Vehicle = vehicle,
            Hz = hz,
            Result = ended ? reason : "none",
            Finished = finished,
            SecondsLeft = secondsLeft,
            Slack = secondsLeft / whole,
            Score = score,
            Required = required,
            LowestClock = lowest == float.MaxValue ? 0 : lowest,
            Cause = cause,
            FailedAlong = failedAlong,
            FailedNearCheckpoint = nearCheckpoint,
            PutBacks = putBacks,
        };
    }

    /// <summary>How far along <paramref name="course"/>'s road <paramref name="at"/> lies, and the checkpoint (from 1) nearest to it along the road.</summary>
    public static (float Along, int NearCheckpoint) PlaceOf(CourseData course, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(course);
        var road = new RoadLine(course.Road);
        var (_, along) = road.Project(new Vector2(at.X, at.Z));
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < course.Checkpoints.Count; i++)
        {
            var p = course.Checkpoints[i].Position;
            var (_, checkpointAlong) = road.Project(new Vector2(p.X, p.Z));
            var gap = MathF.Abs(checkpointAlong - along);
            if (gap < best)
            {
                best = gap;
                nearest = i + 1;
            }
        }

        return (along, nearest);
    }

    private static string Cause(GameHost host, CourseData course, bool ended, float left, int score, int required, DriveMode mode, Vector3 lastPosition, float lastSpeed, float lastThrottle)
    {
        var reversing = lastSpeed < -0.3f || (lastThrottle < 0 && lastSpeed < 0.5f);
        if (!ended)
        {
            return $"did not end ({mode})";
        }

        if (RunEndCause(host) is { } logged)
        {
            return reversing
                ? string.Create(CultureInfo.InvariantCulture, $"{logged}, reversing at {-lastSpeed:0.0} m/s ({mode})")
                : string.Create(CultureInfo.InvariantCulture, $"{logged} at {lastSpeed:0.0} m/s ({mode})");
        }

        if (left < 0)
        {
            return score < required ? $"clock ran out, short of score ({mode})" : $"clock ran out ({mode})";
        }

        if (host.Log.Contains("nai score hoi"))
        {
            return "end point short of score";
        }

        var what = NearestHazard(course, lastPosition);
        return reversing
            ? string.Create(CultureInfo.InvariantCulture, $"crash: {what} reversing at {-lastSpeed:0.0} m/s")
            : string.Create(CultureInfo.InvariantCulture, $"crash: {what} at {lastSpeed:0.0} m/s");
    }

    /// <summary>The cause of the log's "Run ended" line, if the run wrote one.</summary>
    private static string? RunEndCause(GameHost host)
    {
        const string Prefix = "Run ended: ";
        foreach (var line in host.Log.Recent)
        {
            var at = line.IndexOf(Prefix, StringComparison.Ordinal);
            if (at >= 0)
            {
                var rest = line[(at + Prefix.Length)..];
                var semicolon = rest.IndexOf(';', StringComparison.Ordinal);
                return semicolon >= 0 ? rest[..semicolon] : rest;
            }
        }

        return null;
    }

    private static string NearestHazard(CourseData course, Vector3 at)
    {
        var best = float.MaxValue;
        var name = "unknown";
        foreach (var h in course.CrashVolumes)
        {
            var q = Vector2.Abs(new Vector2(at.X - h.Position.X, at.Z - h.Position.Z)) - (new Vector2(h.Size.X, h.Size.Z) / 2);
            var d = Vector2.Max(q, Vector2.Zero).Length();
            if (d < best)
            {
                best = d;
                name = h.Kind;
            }
        }

        return best < 6f ? name : "off the course";
    }
}
