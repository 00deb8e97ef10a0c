using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Play;

/// <summary>Shared trigger rules of the player's vehicle: checkpoints, the end point and crash volumes.</summary>
internal static class RunTriggers
{
    /// <summary>The level the trigger handlers read when they start.</summary>
    public static LevelInfo? Level(int levelPrefs)
    {
        var hud = HudCameraScript.instance;
        return hud is not null && levelPrefs >= 1 && levelPrefs <= hud.levels.Length ? hud.levels[levelPrefs - 1] : null;
    }

    /// <summary>What the log says of a crash into <paramref name="volume"/>.</summary>
    public static string CrashCause(SceneObject volume) => $"crashed into the {volume.Name} (tag \"{volume.Tag}\")";

    /// <summary>What the result screen says of a crash into <paramref name="volume"/>, in the chosen vehicle's words.</summary>
    public static string CrashLine(Component from, SceneObject volume) =>
        RunCauses.IntoVolume(volume.Name, volume.Tag == GameTags.SoftCrash, RunCauses.ChosenKind(from.Host));

    /// <summary>A checkpoint passed: hide it, add <see cref="PlayerTriger.CheckpointSeconds"/>, reveal the next checkpoint or the end point.</summary>
    public static void PassCheckpoint(SceneObject checkpoint, ref int count, LevelInfo? level)
    {
        checkpoint.Hide();
        count++;
        var hud = HudCameraScript.instance;
        if (hud is not null)
        {
            hud.mytime += PlayerTriger.CheckpointSeconds;
        }

        if (level is null)
        {
            return;
        }

        if (count == level.checkPoints.Length)
        {
            level.EndPoint?.Show();
        }
        else if (count < level.checkPoints.Length)
        {
            level.checkPoints[count].Show();
        }
    }

    /// <summary>
    /// A crash: no earnings, no time, reason "Crash", and the result scene; <paramref name="cause"/> goes to
    /// the log and <paramref name="shown"/> to the result screen.
    /// </summary>
    public static void Crash(Component from, string cause, string shown)
    {
        HudCameraScript.instance?.LogRunEnd(cause, shown);
        var store = from.Host.Store;
        store.SetInt(ProgressKeys.Earning, 0);
        store.SetInt(ProgressKeys.Time, 0);
        store.SetString(ProgressKeys.GameOver, ResultReasons.Crash);
        from.Host.Scenes.LoadAsync(SceneNames.GameOver);
    }
}

/// <summary>The trigger handler of the player's vehicle: crash volumes, checkpoints and the end point with its score test.</summary>
public sealed class PlayerTriger : Component
{
    /// <summary>Seconds each checkpoint passed adds to the level clock.</summary>
    public const float CheckpointSeconds = 25f;

    private int levelPrefs;
    private bool enter;
    public float lerpSpeed = 20f;
    private int count;
    public SceneObject? car;
    public SceneObject? controlls;

    /// <summary>Checkpoints passed in this run.</summary>
    public int Count => count;

    /// <summary>Whether the end point was reached with enough score.</summary>
    public bool Entered => enter;

    /// <inheritdoc/>
    protected override void Start() => levelPrefs = PlayChoice.Level(Host);

    /// <inheritdoc/>
    protected override void Update() => car = Host.Scenes.FindWithTag(GameTags.Vehicle);

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        var level = RunTriggers.Level(levelPrefs);
        if (other.Tag == GameTags.SoftCrash)
        {
            RunTriggers.Crash(this, RunTriggers.CrashCause(other), RunTriggers.CrashLine(this, other));
        }

        if (other.Tag == GameTags.CheckPoint)
        {
            RunTriggers.PassCheckpoint(other, ref count, level);
        }

        if (other.Tag == GameTags.EndPoint)
        {
            var score = GetPoints.instance?.score ?? 0;
            if (level is not null && score < level.levelscore)
            {
                Host.Log.Info("nai score hoi");
                RunTriggers.Crash(this, "reached the end point short of the score", RunCauses.ShortScore);
            }
            else
            {
                Host.Log.Info("ok ho gya");
                if (car is { ChildCount: > 0 })
                {
                    car.GetChild(0).Show();
                }

                controlls?.Hide();
                enter = true;
                var hud = HudCameraScript.instance;
                hud?.HoldClock();
                hud?.StartSequence(hud.finish());
            }
        }

        if (other.Tag == GameTags.HardCrash)
        {
            RunTriggers.Crash(this, RunTriggers.CrashCause(other), RunTriggers.CrashLine(this, other));
        }
    }

    /// <summary>Waits 0.3 s of game time, slows the game to a fifth and starts <see cref="comp"/>; no operation of the game starts it.</summary>
    public IEnumerator<SeqWait> slowmotion()
    {
        yield return SeqWait.Seconds(0.3f);
        Host.Clock.TimeScale = 0.2f;
        StartSequence(comp());
    }

    /// <summary>Waits 2 s of game time and ends; the game stays slowed.</summary>
    public IEnumerator<SeqWait> comp()
    {
        yield return SeqWait.Seconds(2f);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!enter || HudCameraScript.instance?.car is not { ChildCount: > 0 } hudCar)
        {
            return;
        }

        var piece = hudCar.GetChild(0);
        var degrees = lerpSpeed * Host.Clock.DeltaTime;
        piece.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
    }
}

/// <summary>The simpler trigger handler: checkpoints, an end point that finishes without a score test, and hard obstacles.</summary>
public sealed class PlayerTriggerController : Component
{
    private int levelPrefs;
    private int count;

    /// <summary>Checkpoints passed in this run.</summary>
    public int Count => count;

    /// <inheritdoc/>
    protected override void Start() => levelPrefs = PlayChoice.Level(Host);

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        var level = RunTriggers.Level(levelPrefs);
        if (other.Tag == GameTags.CheckPoint)
        {
            RunTriggers.PassCheckpoint(other, ref count, level);
        }

        if (other.Tag == GameTags.EndPoint)
        {
            Host.Log.Info("enter");
            var hud = HudCameraScript.instance;
            hud?.StartSequence(hud.finish());
        }

        if (other.Tag == GameTags.HardCrash)
        {
            RunTriggers.Crash(this, RunTriggers.CrashCause(other), RunTriggers.CrashLine(this, other));
        }
    }
}

/// <summary>An obstacle that, touched by the player's body, loads the further scene "Game_Play" at once.</summary>
public sealed class GameOver : Component
{
    /// <inheritdoc/>
    protected override void OnCollisionEnter(SceneObject other)
    {
        if (other.Tag != GameTags.Player)
        {
            return;
        }

        Host.Scenes.Load(SceneNames.GamePlayUnderscore);
        Host.Log.Info("game Over");
    }
}
