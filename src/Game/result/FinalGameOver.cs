using System.Globalization;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Result;

/// <summary>
/// The result screen: books the last run's earnings, shows the panel of the way the run ended with its
/// sound and an ad, unlocks the next level after a completed one, asks now and then for a rating, and
/// offers a restart, the next level and the way back to the main menu. Everything it knows about the run
/// comes from the progress store.
/// </summary>
/// <remarks>
/// A level completed in the play scene was booked at its finish, in one change with its result
/// (<see cref="RunBooking"/>); the screen then shows the coins and the completion without booking them again.
/// </remarks>
public sealed class FinalGameOver : Component
{
    /// <summary>The highest level number, the game's level count; there is no next level after it.</summary>
    public int LastLevel = GameContent.Shipped.Levels.Count;

    /// <summary>Seconds of game time between the main menu button and the menu's load.</summary>
    public const float MenuDelaySeconds = 2f;

    public SceneObject? crash;
    public SceneObject? timeUp;
    public SceneObject? missionIncomplete;
    public SceneObject? levelComplete;
    public SceneObject? loading;
    public SceneObject? earningTxt;
    public SceneObject? timeTxt;
    public SceneObject? dialog;
    public AudioClip? levelCompleteClip;
    public AudioClip? CrashClip;
    public SceneObject? NextButtonSkip;

    /// <summary>The completed panel's tip line, which says what a win pays; after a course of the player's own it says it pays nothing.</summary>
    public UiText? completeTip;

    /// <summary>What <see cref="completeTip"/> says after a course of the player's own.</summary>
    public const string OwnCourseNoCoins = "A course of your own pays no coins and unlocks no level.";

    /// <summary>The failure panels' lines that say what ended the run, from <see cref="ProgressKeys.RunCause"/>.</summary>
    public List<UiText> CauseLines { get; } = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        // A course of one's own has no next level.
        if (Host.Store.GetInt(ProgressKeys.Level) == LastLevel || OwnCourseChoice.IsSet(Host))
        {
            NextButtonSkip?.Hide();
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        var store = Host.Store;
        var own = OwnCourseChoice.IsSet(Host);
        if (own && completeTip is not null)
        {
            completeTip.Text = OwnCourseNoCoins;
        }

        // The run's coins are booked on every visit, whatever the result, with the next level's unlock after
        // a completed level, as one change; unless the finish booked them already.
        var earning = own ? 0 : store.GetInt(ProgressKeys.Earning);
        if (!RunBooking.TakeBookedAtFinish(Host) && !own)
        {
            store.Write(RunBooking.Book(store, new ProgressChanges()));
        }

        SetText(timeTxt, " " + store.GetInt(ProgressKeys.Time).ToString(CultureInfo.InvariantCulture) + " Sec");
        SetText(earningTxt, " $ " + earning.ToString(CultureInfo.InvariantCulture));

        var cause = store.GetString(ProgressKeys.RunCause);
        foreach (var line in CauseLines)
        {
            line.Text = cause.Length == 0 ? "" : cause + ".";
        }

        // Each reason is tested on its own.
        var reason = store.GetString(ProgressKeys.GameOver);
        if (reason == ResultReasons.TimeUp)
        {
            AdManager.Instance?.ShowSequence(0);
            playCrashSound();
            timeUp?.Show();
        }

        if (reason == ResultReasons.Crash)
        {
            AdManager.Instance?.ShowSequence(0);
            playCrashSound();
            crash?.Show();
        }

        if (reason == ResultReasons.ItemCollect)
        {
            AdManager.Instance?.ShowSequence(0);
            playCrashSound();
            missionIncomplete?.Show();
        }

        if (reason == ResultReasons.LevelComplete)
        {
            AdManager.Instance?.ShowSequence(0);
            playCompleteSound();
            var level = store.GetInt(ProgressKeys.Level);
            if (!own && level % 3 == 0)
            {
                var rated = store.GetInt(ProgressKeys.RateUs);
                if (rated == 0)
                {
                    dialog?.Show();
                }
                else if (rated == 1)
                {
                    dialog?.Hide();
                }
            }

            levelComplete?.Show();
        }

        // The once-only prompt on every third level, whatever the result; it may show the dialog that the
        // completed level's rule just hid.
        if (!own && store.GetInt(ProgressKeys.Level) % 3 == 0 && store.GetInt(ProgressKeys.Rateus1) == 0)
        {
            dialog?.Show();
            store.SetInt(ProgressKeys.Rateus1, 1);
        }
    }

    /// <summary>Plays the same level again.</summary>
    public void Restart()
    {
        FBManager.Instance?.ShowInterstitial();
        StartSequence(Wait());
        Host.Clock.TimeScale = 1f;
    }

    /// <summary>Goes on to the next level; after the last level it only asks for the interstitial.</summary>
    public void Next()
    {
        FBManager.Instance?.ShowInterstitial();
        var store = Host.Store;
        var level = store.GetInt(ProgressKeys.Level);
        if (level <= LastLevel - 1 && !OwnCourseChoice.IsSet(Host))
        {
            store.SetInt(ProgressKeys.Level, level + 1);
            StartSequence(Wait2());
        }
    }

    /// <summary>Back to the main menu, two seconds of game time after the loading panel shows.</summary>
    public void mainMenu()
    {
        AdManager.Instance?.HideBanner();
        AdManager.Instance?.ShowSequence(1);
        loading?.Show();
        StartSequence(Wait1());
    }

    /// <summary>Closes the rate dialog; the prompt comes back by the usual rules.</summary>
    public void rateuslater() => dialog?.Hide();

    /// <summary>Opens the app's page in the store and remembers that the player rated.</summary>
    public void rateusnow()
    {
        if (StorePage.App is { } page)
        {
            LinkNote.Open(Host, page);
        }
        else
        {
            Host.Log.Warn("The app's store page is not set to an https address in this build; nothing to open.");
        }

        Host.Store.SetInt(ProgressKeys.RateUs, 1);
        dialog?.Hide();
    }

    private void playCrashSound() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(CrashClip);

    private void playCompleteSound() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(levelCompleteClip);

    private IEnumerator<SeqWait> Wait() => LoadGameplay();

    private IEnumerator<SeqWait> Wait2() => LoadGameplay();

    private IEnumerator<SeqWait> Wait1()
    {
        yield return SeqWait.Seconds(MenuDelaySeconds);
        Host.Scenes.LoadAsync(SceneNames.MainMenu);
    }

    private IEnumerator<SeqWait> LoadGameplay()
    {
        // The run's own mode plays again (snow stays snow). The loading panel stays up for as long as the
        // load runs; a load that cannot start ends the wait.
        var load = Host.Scenes.LoadAsync(SceneNames.PlaySceneOr(Host.Store.GetString(ProgressKeys.PlayScene)));
        while (!load.IsDone && !load.Failed)
        {
            loading?.Show();
            yield return SeqWait.NextFrame;
        }
    }

    private static void SetText(SceneObject? holder, string text)
    {
        if (holder?.GetComponent<UiText>() is { } label)
        {
            label.Text = text;
        }
    }
}
