using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>
/// Times the run and keeps it: the driving time from the first frame of driving to the end point, the
/// time at each checkpoint (shown for a few seconds against the best run with this vehicle), the record
/// when the run completes the level faster than the best, and a replay of every frame's input.
/// </summary>
/// <remarks>
/// At the finish of a completed level the replay is written first; then the run's result, its booking and
/// the record that names the replay are stored as one change, so no record names a replay that is not
/// there. Every other run's replay is written as the play scene ends.
/// The input is read in the per-frame call, when the frame's devices are as the whole frame saw them.
/// Nothing here allocates per frame once the logs have grown to the run's length; the split line's text
/// is made once per checkpoint.
/// </remarks>
public sealed class RunRecorder : Component
{
    /// <summary>Frames between two recorded poses of the vehicle.</summary>
    public const int PoseEvery = 6;

    /// <summary>Seconds of real time the split line stays up.</summary>
    public const float SplitSeconds = 4f;

    /// <summary>The split line's text.</summary>
    public UiText? splitText;

    /// <summary>The split line's band, shown with its text.</summary>
    public SceneObject? splitLine;

    private readonly InputLogWriter _inputs = new();
    private readonly List<int> _splitsMs = new(16);
    private GhostPose[] _poses = new GhostPose[1024];
    private int _poseCount;
    private HudCameraScript? _hud;
    private PlayerTriger? _trigger;
    private RunRecord? _best;
    private IRunRecords? _records;
    private RunArchive? _archive;
    private string _replayName = "";
    private string _course = "";
    private DateTime _started;
    private float _startScale;
    private int _startControl;
    private double _runSeconds;
    private int _frames;
    private int _seenCheckpoints;
    private float _splitLeft;
    private bool _driving;
    private bool _finished;
    private bool _resultAsked;
    private bool _offered;
    private bool _replayWritten;
    private bool _autopilot;

    /// <summary>The recorder of the current host's play scene, or null outside it.</summary>
    public static RunRecorder? instance => GameHost.Current?.Registry.Get<RunRecorder>();

    /// <summary>Seconds of game time driven so far; it stops at the end point.</summary>
    public double RunSeconds => _runSeconds;

    /// <summary>Whether the run has reached the end point with enough score; the driving time stands from then on.</summary>
    public bool Finished => _finished;

    /// <summary>Frames of the play scene recorded so far.</summary>
    public int Frames => _frames;

    /// <summary>The time at each checkpoint passed, in milliseconds of driving.</summary>
    public IReadOnlyList<int> SplitsMs => _splitsMs;

    /// <summary>Number of poses recorded so far.</summary>
    public int PoseCount => _poseCount;

    /// <summary>The best run with this level and vehicle on this course file when the run began, or null.</summary>
    public RunRecord? Best => _best;

    /// <summary>The pose recorded at <paramref name="index"/>.</summary>
    public GhostPose Pose(int index) => _poses[index];

    /// <summary>The replay this run leaves; the frames so far.</summary>
    public ReplayFile ToReplay() =>
        ToReplay(Host.Store.GetString(ProgressKeys.GameOver), Host.Store.GetInt(ProgressKeys.Earning), Host.Store.GetInt(ProgressKeys.Time));

    private ReplayFile ToReplay(string result, int earning, int timeLeft)
    {
        var store = Host.Store;
        var poses = new GhostPose[_poseCount];
        Array.Copy(_poses, poses, _poseCount);
        var level = PlayChoice.RecordLevel(Host);
        return new ReplayFile
        {
            CourseChecksum = PlayChoice.CourseChecksum(Host, _archive!.CourseFolder),
            Level = level,
            Vehicle = PlayChoice.Vehicle(Host),
            Control = _startControl,
            Autopilot = _autopilot,
            TimeScale = _startScale,
            Date = _started,
            Result = result,
            Earning = earning,
            TimeLeft = timeLeft,
            Score = GetPoints.instance?.score ?? 0,
            RunMs = _finished ? Ms(_runSeconds) : 0,
            SplitsMs = [.. _splitsMs],
            Frames = _frames,
            Inputs = _inputs.Bytes.ToArray(),
            Poses = poses,
        };
    }

    /// <summary>The milliseconds of <paramref name="seconds"/>, rounded to the nearest.</summary>
    public static int Ms(double seconds) => (int)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The split line: the checkpoint, the time, and the difference to the best run's time there with its
    /// sign and a word, so it reads without the colour. The colour is green ahead, red behind, and the plain
    /// text colour for a tie (less than a hundredth apart).
    /// </summary>
    public static (string Text, Rgba Color) FormatSplit(int checkpoint, int ms, int? bestMs)
    {
        var time = RunRecord.FormatSeconds(ms);
        if (bestMs is not { } best)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"Checkpoint {checkpoint}: {time} s"), Palette.Text);
        }

        // The difference in whole hundredths, as shown: a run less than a hundredth apart is a tie, never
        // "+0.00 s behind".
        var delta = ms - best;
        var hundredths = Math.Abs(delta) / 10;
        var size = (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        if (hundredths == 0)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"Checkpoint {checkpoint}: {time} s   even with the best"), Palette.Text);
        }

        return delta < 0
            ? (string.Create(CultureInfo.InvariantCulture, $"Checkpoint {checkpoint}: {time} s   -{size} s ahead"), Palette.SplitAhead)
            : (string.Create(CultureInfo.InvariantCulture, $"Checkpoint {checkpoint}: {time} s   +{size} s behind"), Palette.SplitBehind);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Host.Registry.Set(this);
        _archive = RunArchive.For(Host);
        LastRunOffer.For(Host).Offer = null;
        _records = RunArchive.Records(Host);
        _started = Host.Device.LocalNow;
        _startScale = Host.Clock.TimeScale;
        _startControl = Host.Store.GetInt(ProgressKeys.MyControl);
        _replayName = _archive.NameFor(_started, PlayChoice.RecordLevel(Host), PlayChoice.Vehicle(Host));

        // Records belong to the course file as it is now: a record of an edited file is no best of this one.
        _course = PlayChoice.CourseChecksum(Host, _archive.CourseFolder);
        splitLine?.Hide();
    }

    /// <inheritdoc/>
    protected override void Start() => _autopilot = Host.Scenes.FindComponent<Autopilot>(includeHidden: true) is not null;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Host.Registry.Clear(this);
        if (_resultAsked && !_replayWritten && _archive is { Playback: false } archive)
        {
            archive.Save(_replayName, ToReplay(), _records!, Host.Log);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _inputs.Append(Host.InputState, Host.Clock.RealDeltaTime, Host.Ui.ScreenWidth, Host.Ui.ScreenHeight);
        if (_hud is null)
        {
            _hud = HudCameraScript.instance;
            if (_hud?.target is { } vehicle)
            {
                _trigger = vehicle.GetComponent<PlayerTriger>();
                _best = _records!.Best(PlayChoice.RecordLevel(Host), PlayChoice.Vehicle(Host)) is { } best && best.IsFor(_course) ? best : null;
            }
        }

        if (!_driving && _hud?.controlls is { IsLive: true })
        {
            _driving = true;
        }

        if (_driving && !_finished)
        {
            _runSeconds += Host.Clock.DeltaTime;
        }

        if (_trigger is not null)
        {
            while (_seenCheckpoints < _trigger.Count)
            {
                _seenCheckpoints++;
                var ms = Ms(_runSeconds);
                _splitsMs.Add(ms);
                ShowSplit(_seenCheckpoints, ms);
            }

            if (_trigger.Entered)
            {
                _finished = true;
            }
        }

        if (_frames % PoseEvery == 0 && _hud?.target is { } target)
        {
            if (_poseCount == _poses.Length)
            {
                Array.Resize(ref _poses, _poses.Length * 2);
            }

            _poses[_poseCount++] = new GhostPose(_frames, (float)_runSeconds, target.Position, target.Rotation);
        }

        _frames++;
        if (_splitLeft > 0f)
        {
            _splitLeft -= Host.Clock.UnscaledDeltaTime;
            if (_splitLeft <= 0f)
            {
                splitLine?.Hide();
            }
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => _resultAsked = Host.Scenes.IsPending(SceneNames.GameOver);

    /// <summary>
    /// The finish of a completed level: stores <paramref name="changes"/> (the run's result and its
    /// booking) and, when the run reached the end point, offers it to the record book in the same change,
    /// after writing its replay, which the record names only once it is written.
    /// </summary>
    public void Finish(ProgressChanges changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var store = Host.Store;
        if (_offered || !_finished || _archive is null)
        {
            store.Write(changes);
            return;
        }

        _offered = true;
        var written = false;
        if (!_archive.Playback)
        {
            // The file is on disk before the change that names it is committed.
            var replay = ToReplay(
                changes.GetString(store, ProgressKeys.GameOver),
                changes.GetInt(store, ProgressKeys.Earning),
                changes.GetInt(store, ProgressKeys.Time));
            written = _archive.Save(_replayName, replay, _records!, Host.Log);
            _replayWritten = true;
        }

        var run = new RunRecord(
            PlayChoice.RecordLevel(Host),
            PlayChoice.Vehicle(Host),
            Ms(_runSeconds),
            [.. _splitsMs],
            GetPoints.instance?.score ?? 0,
            new DateTimeOffset(Host.Device.LocalNow),
            written ? _replayName : "",
            _course);
        RecordOffer offer;
        if (_archive.Playback)
        {
            store.Write(changes);
            offer = new RecordOffer(run, _best, run.Beats(_best));
        }
        else
        {
            offer = _records!.Offer(run, store, changes);
        }

        LastRunOffer.For(Host).Offer = offer;
        if (_archive.Playback)
        {
            return;
        }

        // A course of one's own keeps its records under a number made from its file: the log names the course.
        var course = OwnCourseChoice.Of(Host) is { } own ? $"your course \"{own.Course.Title}\" ({own.Course.FileName})" : $"level {run.Level}";
        Host.Log.Info(offer.IsRecord
            ? $"New record for {course} with vehicle {run.Vehicle}: {run.Seconds} s."
            : $"{char.ToUpperInvariant(course[0])}{course[1..]} with vehicle {run.Vehicle} in {run.Seconds} s; the record stays {offer.PreviousBest!.Seconds} s.");
    }

    private void ShowSplit(int checkpoint, int ms)
    {
        if (splitText is null)
        {
            return;
        }

        int? bestMs = _best is { } best && checkpoint <= best.SplitsMs.Count ? best.SplitsMs[checkpoint - 1] : null;
        var (text, color) = FormatSplit(checkpoint, ms, bestMs);
        splitText.Text = text;
        splitText.Color = color;
        splitLine?.Show();
        _splitLeft = SplitSeconds;
    }
}
