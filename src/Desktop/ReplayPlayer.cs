using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Raylib.Audio;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop;

/// <summary>
/// Plays a replay file back: the play scene of its level and vehicle on a progress store of its own (the
/// player's progress is never touched), fed every recorded frame's input and length, checking the
/// vehicle's pose wherever the recording has one and, at the end, what the run stored.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _replay;
    private readonly InputLogReader _reader;
    private int _checkedPoses;

    private readonly string _courseFolder;

    private ReplayPlayer(ReplayFile replay, string courseFolder)
    {
        _replay = replay;
        _courseFolder = courseFolder;
        _reader = new InputLogReader(replay.Inputs);
    }

    /// <summary>The replay being played.</summary>
    public ReplayFile Replay => _replay;

    /// <summary>The line that says where the playback left the recording, once it has; null while it agrees.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Whether the end of the recording has been reached.</summary>
    public bool Done { get; private set; }

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool AllPlayed => _reader.AtEnd;

    /// <summary>
    /// Reads <paramref name="path"/> and checks that it fits this game and the course in
    /// <paramref name="courseFolder"/>; null and the line that says why not when it cannot be played.
    /// </summary>
    public static ReplayPlayer? Open(string path, string courseFolder, out string problem)
    {
        problem = "";
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            problem = "Cannot play the replay " + e.Message;
            return null;
        }

        if (replay.Level < 1 || replay.Level > GameContent.Shipped.Levels.Count || replay.Vehicle < 1 || replay.Vehicle > GameContent.Shipped.Vehicles.Count)
        {
            problem = $"Cannot play the replay {path}: level {replay.Level} with vehicle {replay.Vehicle} is not one of the game's.";
            return null;
        }

        if (InputProblem(replay) is { } damaged)
        {
            problem = $"Cannot play the replay {path}: {damaged}.";
            return null;
        }

        if (replay.Mismatch(ReplayFile.CurrentGameVersion, ReplayFile.Checksum(courseFolder, replay.Level)) is { } mismatch)
        {
            problem = $"Cannot play the replay {path}: {mismatch}.";
            return null;
        }

        return new ReplayPlayer(replay, courseFolder);
    }

    // Every recorded frame read once before the playback starts, so a damaged log is refused with one line
    // rather than stopping the run half-way: the frames must be whole, as many as the header says, and each
    // as long as a frame of the game can be (0 to 1 s).
    private static string? InputProblem(ReplayFile replay)
    {
        var reader = new InputLogReader(replay.Inputs);
        var state = new InputState();
        try
        {
            while (reader.Next(state, out var dt, out _, out _))
            {
                if (!float.IsFinite(dt) || dt is < 0f or > 1f)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"frame {reader.FramesRead - 1} lasts {dt} s, not 0 to 1 s");
                }
            }
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }

        return reader.FramesRead == replay.Frames
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"the input log holds {reader.FramesRead} frames and the header says {replay.Frames}");
    }

    /// <summary>The store the playback runs on: the replay's level, vehicle and control, nothing else.</summary>
    public IProgressStore MakeStore()
    {
        var store = new MemoryProgressStore();
        FirstUnlock.Apply(store);
        store.SetInt(ProgressKeys.Level, _replay.Level);
        store.SetInt(ProgressKeys.Vehicle, _replay.Vehicle);
        store.SetInt(ProgressKeys.MyControl, _replay.Control);
        return store;
    }

    /// <summary>What the game is started with for the playback.</summary>
    public GameStartOptions StartOptions(bool adsEnabled) => new()
    {
        AdsEnabled = adsEnabled,
        Autopilot = _replay.Autopilot,
        CourseFolder = _courseFolder,
        RepeatablePhysics = true,
        Playback = true,
        Ghost = false,
    };

    /// <summary>Loads the play scene as the recorded run began.</summary>
    public void Start(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Clock.TimeScale = _replay.TimeScale;
        host.Scenes.Load(SceneNames.Gameplay);
    }

    /// <summary>
    /// Puts the next recorded frame's input into <paramref name="host"/> and gives its length; false once
    /// every frame has been played.
    /// </summary>
    public bool NextFrame(GameHost host, out float dt)
    {
        ArgumentNullException.ThrowIfNull(host);
        dt = 0;
        if (Done || !_reader.Next(host.InputState, out dt, out var width, out var height))
        {
            Done = true;
            return false;
        }

        host.Ui.SetScreenSize(width, height);
        return true;
    }

    /// <summary>After a played frame: compares the poses the run has recorded so far with the recording's.</summary>
    public void AfterFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Divergence is not null || RunRecorder.instance is not { } recorder)
        {
            return;
        }

        while (_checkedPoses < recorder.PoseCount && _checkedPoses < _replay.Poses.Count)
        {
            var now = recorder.Pose(_checkedPoses);
            var then = _replay.Poses[_checkedPoses];
            _checkedPoses++;
            if (now.Position != then.Position || now.Rotation != then.Rotation || now.RunSeconds != then.RunSeconds)
            {
                Divergence = string.Create(CultureInfo.InvariantCulture,
                    $"The replay diverged at frame {then.Frame} ({then.RunSeconds:0.000} s of driving): the vehicle is at ({now.Position.X:0.000}, {now.Position.Y:0.000}, {now.Position.Z:0.000}), the recording has it at ({then.Position.X:0.000}, {then.Position.Y:0.000}, {then.Position.Z:0.000}).");
                return;
            }
        }
    }

    /// <summary>
    /// The verdict once every frame has been played: the line that says the run ended as recorded, or where
    /// it did not; true when it matched.
    /// </summary>
    public bool Verdict(GameHost host, out string line)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Divergence is { } diverged)
        {
            line = diverged;
            return false;
        }

        var store = host.Store;
        var recorder = RunRecorder.instance;
        var result = store.GetString(ProgressKeys.GameOver);
        var score = GetPoints.instance?.score ?? 0;
        var time = store.GetInt(ProgressKeys.Time);
        var earning = store.GetInt(ProgressKeys.Earning);
        var runMs = recorder is null ? 0 : recorder.Finished ? RunRecorder.Ms(recorder.RunSeconds) : 0;
        var recorded = ReplayFile.Outcome(_replay.Result, _replay.Score, _replay.TimeLeft, _replay.RunMs, _replay.Earning);
        var played = ReplayFile.Outcome(result, score, time, runMs, earning);
        var frames = recorder?.Frames ?? 0;
        if (played != recorded || frames != _replay.Frames || !Same(recorder?.SplitsMs, _replay.SplitsMs))
        {
            line = $"The replay diverged at its end (frame {frames} of {_replay.Frames}): it ended with {played}, splits {Splits(recorder?.SplitsMs)}; the recording ended with {recorded}, splits {Splits(_replay.SplitsMs)}.";
            return false;
        }

        line = $"The replay matches the recording: {played} after {frames} frames.";
        return true;
    }

    /// <summary>
    /// Plays every recorded frame (in <paramref name="window"/>, or headless when it is null) and writes the
    /// verdict to the log; in the window the result screen stays up until it is closed. Returns the exit code:
    /// 0 when the run ended as recorded or was stopped before its end, 3 when it left the recording.
    /// </summary>
    public int Run(GameHost host, DesktopWindow? window, RaylibAudio? audio, int? frames, Func<bool> cancelled)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(cancelled);
        for (var frame = 0; frames is not { } n || frame < n; frame++)
        {
            window?.BeginFrame(host);
            window?.HandleWindowKeys(host);
            if (window?.CloseRequested == true || cancelled())
            {
                host.Log.Info($"The replay was stopped at frame {frame} of {_replay.Frames}, before its end; it agreed with the recording up to there.");
                return ExitCodes.Ok;
            }

            if (!NextFrame(host, out var dt))
            {
                break;
            }

            host.Frame(dt);
            AfterFrame(host);
            audio?.Update();
            window?.Draw(host);
            if (Divergence is not null)
            {
                break;
            }
        }

        if (Divergence is null && !AllPlayed)
        {
            host.Log.Info($"The replay was stopped at frame {frames ?? 0} of {_replay.Frames}, before its end; it agreed with the recording up to there.");
            return ExitCodes.Ok;
        }

        var matched = Verdict(host, out var line);
        host.Log.Info(line);

        // In the window the result screen that the run reached stays up until the window is closed.
        while (window is not null && Divergence is null && !window.CloseRequested && !cancelled() && frames is null)
        {
            window.BeginFrame(host);
            window.HandleWindowKeys(host);
            host.Frame(GameHost.DefaultFrameSeconds);
            audio?.Update();
            window.Draw(host);
        }

        return matched ? ExitCodes.Ok : ExitCodes.ReplayDiverged;
    }

    private static bool Same(IReadOnlyList<int>? a, IReadOnlyList<int> b)
    {
        if (a is null || a.Count != b.Count)
        {
            return a is null && b.Count == 0;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    private static string Splits(IReadOnlyList<int>? splits) =>
        splits is null || splits.Count == 0 ? "none" : string.Join(" ", splits.Select(s => (s / 1000.0).ToString("0.000", CultureInfo.InvariantCulture)));
}
