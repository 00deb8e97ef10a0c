using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The play scene's head-up display and run controller: sets up the chosen level and vehicle, runs the
/// level clock and the score check, the countdown, the pause panel, and the finish.
/// </summary>
public sealed class HudCameraScript : Component
{
    /// <summary>The one HUD of the current host's play scene, or null outside it.</summary>
    public static HudCameraScript? instance => GameHost.Current?.Registry.Get<HudCameraScript>();

    public SceneObject? pauseMenu;
    public SceneObject? target;
    public float mytime;
    public UiText? timeRemaning;
    public AudioClip? click;
    public SceneObject? Loading;
    private readonly List<SceneObject> parkingPoints = [];
    public SceneObject? parkingPoint;
    public List<SceneObject> Spawnpoints = [];
    public SceneObject? loaderspawnobj;
    public SceneObject? Loader;
    public SceneObject[] BicycleList = [];
    public SceneObject[] vehicles = [];
    public UiText? scoreshow;
    public int levelpref;
    public LevelInfo[] levels = [];
    public int scoress;
    public SceneObject? objective;
    public SceneObject? fadeIn;
    public SceneObject? controlls;
    public SceneObject? skipbutton;
    public UiText? totalpoints;
    public UiText? GoText;
    public SceneObject? car;
    public SceneObject? Level1Env;
    public SceneObject? Level2Env;
    public SceneObject? Level3Env;
    public SceneObject? Level4Env;
    public SceneObject? Level5Env;
    public SceneObject? Level6Env;
    public SceneObject? Level7Env;
    public SceneObject? Level7ToOnward;

    /// <summary>The environment the chosen level's course names: which of the templates above it copies.</summary>
    public string levelEnvironment = "";
    public SceneObject? CharCam1;
    public SceneObject? CharCam2;
    public SceneObject? CharCam3;
    public SceneObject? TickImage1;
    public SceneObject? TickImage2;

    private readonly ClockText _clockText = new();
    private readonly NumberText _scoreText = new();

    private int Score => Host.Registry.Get<GetPoints>()?.score ?? 0;

    private bool _runEndLogged;

    /// <summary>How far the vehicle goes from where the run placed it before it counts as having set off, metres.</summary>
    public const float SetOffDistance = 3f;

    private Vector3 _startAt;
    private bool _setOff;

    /// <summary>The environment copied for this run, once the objective is confirmed.</summary>
    public SceneObject? Environment { get; private set; }

    /// <summary>
    /// Whether the level clock stands still: once the end point has accepted the run, the finish that
    /// follows cannot be lost to the clock running out during its wait.
    /// </summary>
    public bool ClockHeld { get; private set; }

    /// <summary>Holds the level clock for the rest of the run.</summary>
    public void HoldClock() => ClockHeld = true;

    /// <summary>
    /// Writes the one log line that says why the run ended: <paramref name="cause"/>, the score against the
    /// required score, the clock and where the vehicle was; and stores <paramref name="shown"/>, the same
    /// cause in the player's words, for the result screen. Only the first end of a run is written.
    /// </summary>
    public void LogRunEnd(string cause, string shown)
    {
        if (_runEndLogged)
        {
            return;
        }

        _runEndLogged = true;
        Host.Store.SetString(ProgressKeys.RunCause, shown);
        var at = (target ?? SceneObject).Position;
        var score = GetPoints.instance?.score ?? 0;
        Host.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Run ended: {cause}; score {score} of {scoress}; clock {mytime:0.0} s; vehicle at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0})."));
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Host.Registry.Set(this);
        controlls?.Hide();

        // Restart and next on the result screen come back to the mode this run is played in.
        Host.Store.SetString(ProgressKeys.PlayScene, SceneNames.PlaySceneOr(SceneObject.Scene.Name));

        // No cause is left over from the last run: a run that ends some other way shows none.
        Host.Store.SetString(ProgressKeys.RunCause, "");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => AdManager.Instance?.ShowBanner();

    /// <inheritdoc/>
    protected override void OnDestroy() => Host.Registry.Clear(this);

    /// <inheritdoc/>
    protected override void Start()
    {
        var store = Host.Store;
        var v = PlayChoice.Vehicle(Host);

        objective?.Show();
        target = vehicles[v - 1];
        levelpref = PlayChoice.Level(Host);
        Host.Device.SetScreenSleep(ScreenSleep.Never);
        levels[levelpref - 1].EndPoint?.Parent?.Show();
        Loader = BicycleList[v - 1];
        Loader.Show();

        if (loaderspawnobj is not null)
        {
            foreach (var child in loaderspawnobj.Children)
            {
                Spawnpoints.Add(child);
            }
        }

        if (parkingPoint is not null)
        {
            foreach (var child in parkingPoint.Children)
            {
                parkingPoints.Add(child);
            }
        }

        var i = levelpref - 1;
        var spawn = Spawnpoints[i];
        Loader.Position = spawn.GetChild(0).Position;
        Loader.Rotation = spawn.Rotation;
        _startAt = Loader.Position;

        foreach (var marker in parkingPoints)
        {
            marker.Hide();
        }

        parkingPoints[i].Show();
        mytime = levels[i].levelTime;
        scoress = levels[i].levelscore;
        if (totalpoints is not null)
        {
            totalpoints.Text = "/" + scoress.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (scoreshow is not null)
        {
            scoreshow.Text = _scoreText.For(Score);
        }

        car = Host.Scenes.FindWithTag(GameTags.Vehicle);
        if (target is not null)
        {
            SceneObject.Position = target.Position;
        }

        if (!_setOff && Loader is not null && Vector3.DistanceSquared(Loader.Position, _startAt) > SetOffDistance * SetOffDistance)
        {
            _setOff = true;
        }

        TimeCalcultion();
        if (Score < scoress)
        {
            Host.Store.SetString(ProgressKeys.GameOver, ResultReasons.ItemCollect);
        }
    }

    /// <summary>The level clock step: counts down, shows the time left, and ends the run below zero.</summary>
    public void TimeCalcultion()
    {
        if (ClockHeld)
        {
            return;
        }

        if (!(mytime >= 0f))
        {
            TimeOver();
            return;
        }

        mytime -= Host.Clock.DeltaTime;
        if (timeRemaning is not null)
        {
            timeRemaning.Text = _clockText.For(mytime);
        }
    }

    /// <summary>Ends the run on time: stores the result and asks for the result scene.</summary>
    public void TimeOver()
    {
        LogRunEnd("the clock ran out", _setOff ? RunCauses.TimeOut : RunCauses.TimeOutBeforeSetOff);
        var store = Host.Store;
        store.SetInt(ProgressKeys.Earning, 0);
        store.SetInt(ProgressKeys.Time, 0);
        store.SetString(ProgressKeys.GameOver, ResultReasons.TimeUp);
        Host.Scenes.LoadAsync(SceneNames.GameOver);
    }

    /// <summary>Confirms the objective: builds the level's environment and hands over to the intro or the controls.</summary>
    public void ok()
    {
        objective?.Hide();
        EnvAcordingToLevel();
        if (levelpref > 3)
        {
            controlls?.Show();
        }
        else
        {
            skipbutton?.Show();
        }

        Host.Clock.TimeScale = 1f;
    }

    /// <summary>Shows the level's intro camera, where it has one, and copies its environment template into the scene.</summary>
    public void EnvAcordingToLevel()
    {
        var camera = levelpref switch
        {
            1 => CharCam1,
            2 => CharCam2,
            3 => CharCam3,
            _ => null,
        };

        // The template fields are named as the environments are: the level's course names the one it copies.
        var template = levelEnvironment switch
        {
            nameof(Level1Env) => Level1Env,
            nameof(Level2Env) => Level2Env,
            nameof(Level3Env) => Level3Env,
            nameof(Level4Env) => Level4Env,
            nameof(Level5Env) => Level5Env,
            nameof(Level6Env) => Level6Env,
            nameof(Level7Env) => Level7Env,
            nameof(Level7ToOnward) => Level7ToOnward,
            _ => null,
        };
        camera?.Show();
        if (template is not null)
        {
            Environment = SceneObject.Instantiate(template, SceneObject.Scene);
        }
    }

    /// <summary>Lifts the followed vehicle 3 units above where it stood at the last frame.</summary>
    public void ResetCar1()
    {
        if (target is not null)
        {
            target.Position = SceneObject.Position + new Vector3(0, 3, 0);
        }
    }

    /// <summary>Ends the intro and starts the countdown to the controls.</summary>
    public void Skip()
    {
        // The button goes away when pressed, so a second press cannot start a second countdown.
        skipbutton?.Hide();
        CharCam1?.Hide();
        CharCam2?.Hide();
        CharCam3?.Hide();
        GoText?.SceneObject.Show();
        StartSequence(two());
    }

    private IEnumerator<SeqWait> two()
    {
        yield return SeqWait.RealSeconds(1f);
        SetGoText("2");
        StartSequence(three());
    }

    private IEnumerator<SeqWait> three()
    {
        yield return SeqWait.RealSeconds(1f);
        SetGoText("1");
        StartSequence(Go());
    }

    private IEnumerator<SeqWait> Go()
    {
        yield return SeqWait.RealSeconds(1f);
        SetGoText("GO");
        StartSequence(HideShow());
    }

    private IEnumerator<SeqWait> HideShow()
    {
        yield return SeqWait.RealSeconds(1f);
        GoText?.SceneObject.Hide();
        controlls?.Show();
    }

    private void SetGoText(string text)
    {
        if (GoText is not null)
        {
            GoText.Text = text;
        }
    }

    /// <summary>The pause button: click, freeze time, open the pause panel.</summary>
    public void PauseButton()
    {
        PlayClick();
        Host.Clock.TimeScale = 0f;
        pauseFunction();
    }

    /// <summary>
    /// The pause the game makes by itself (the window lost the focus): as the pause button, but with no
    /// ad, since the player did not ask to stop.
    /// </summary>
    public void AutoPause()
    {
        PlayClick();
        Host.Clock.TimeScale = 0f;
        pauseMenu?.Show();
    }

    /// <summary>Opens the pause panel with time frozen, asking for an interstitial.</summary>
    public void pauseFunction()
    {
        FBManager.Instance?.ShowInterstitial();
        Host.Clock.TimeScale = 0f;
        pauseMenu?.Show();
    }

    /// <summary>Closes the pause panel and lets time run again.</summary>
    public void resumeFunction()
    {
        pauseMenu?.Hide();
        Host.Clock.TimeScale = 1f;
    }

    /// <summary>Restarts the level two seconds of game time from now.</summary>
    public void restart()
    {
        AdManager.Instance?.ShowSequence(0);
        PlayClick();
        Host.Clock.TimeScale = 1f;
        Loading?.Show();
        StartSequence(Wait());
    }

    private IEnumerator<SeqWait> Wait()
    {
        yield return SeqWait.Seconds(2f);
        Host.Scenes.LoadAsync(ThisPlayScene);
    }

    // Restarts stay in the mode of this run: the snow mode and the free ride reload themselves.
    private string ThisPlayScene => SceneNames.PlaySceneOr(SceneObject.Scene.Name);

    /// <summary>
    /// The quick retry: the same level and vehicle again at once, with no ad and no wait. The chosen level
    /// and vehicle are already in the store, so loading the play scene afresh is all it takes; asked for
    /// during a frame (the retry key), the frame drawn next is already the new run's first. Nothing
    /// happens once the run has ended or another scene is on its way.
    /// </summary>
    /// <returns>Whether the new run was asked for.</returns>
    public bool QuickRetry()
    {
        if (ClockHeld || Host.Scenes.HasPendingLoad || Loading is { IsLive: true })
        {
            return false;
        }

        Host.Clock.TimeScale = 1f;
        Host.Scenes.LoadBeforeDraw(ThisPlayScene);
        return true;
    }

    /// <summary>Leaves for the main menu at once.</summary>
    public void Menu()
    {
        AdManager.Instance?.HideBanner();
        AdManager.Instance?.ShowSequence(1);
        Loading?.Show();
        PlayClick();
        Host.Clock.TimeScale = 1f;
        Host.Scenes.LoadAsync(SceneNames.MainMenu);
    }

    /// <summary>Chooses the on-screen pedal and steer buttons.</summary>
    public void SelectButtonCont()
    {
        TickImage1?.Show();
        TickImage2?.Hide();
        Host.Store.SetInt(ProgressKeys.MyControl, 1);
    }

    /// <summary>Chooses the on-screen steering wheel.</summary>
    public void SelectStearingCont()
    {
        TickImage1?.Hide();
        TickImage2?.Show();
        Host.Store.SetInt(ProgressKeys.MyControl, 2);
    }

    /// <summary>The finish: five seconds of game time after the end point, stores and books a completed level and loads the result.</summary>
    public IEnumerator<SeqWait> finish()
    {
        yield return SeqWait.Seconds(5f);

        // The result, its coins and the next level's unlock, with the run's record, are one change of the
        // store: a run killed at any moment of its finish has all of it booked or none.
        // A course of the player's own pays nothing and unlocks nothing: nobody prints coins with a course
        // of their own, and the levels' progress is the levels' alone.
        var own = PlayChoice.IsOwnCourse(Host);
        var changes = new ProgressChanges()
            .SetInt(ProgressKeys.Earning, own ? 0 : Coins.LevelReward)
            .SetInt(ProgressKeys.Time, (int)mytime)
            .SetString(ProgressKeys.GameOver, ResultReasons.LevelComplete);
        if (!own)
        {
            RunBooking.Book(Host.Store, changes);
        }

        LogRunEnd("finished at the end point", RunCauses.Finished);
        if (Host.Registry.Get<RunRecorder>() is { } recorder)
        {
            recorder.Finish(changes);
        }
        else
        {
            Host.Store.Write(changes);
        }

        RunBooking.BookedAtFinish(Host);
        Host.Scenes.LoadAsync(SceneNames.GameOver);
    }

    /// <summary>Starts the finish.</summary>
    public void LevelComplete() => StartSequence(finish());

    /// <summary>Waits a second, lifts the fade image and starts the finish.</summary>
    public IEnumerator<SeqWait> fade()
    {
        yield return SeqWait.Seconds(1f);
        fadeIn?.Hide();
        StartSequence(finish());
    }

    private void PlayClick() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(click);
}
