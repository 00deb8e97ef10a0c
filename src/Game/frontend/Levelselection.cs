using System.Globalization;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// The level selection: one button per level on pages of five, the unlocked ones without their lock; picks
/// the level and starts the play scene, or says the level is locked. It also writes the first-run
/// progress, unlocks one more level on request, returns to the garage, and offers the further routes to
/// the free ride and the snow mode.
/// </summary>
public sealed class Levelselection : Component
{
    /// <summary>Seconds of the wait before the play scene loads.</summary>
    public const float PlayWaitSeconds = 4f;

    /// <summary>Seconds of the wait back to the garage.</summary>
    public const float BackWaitSeconds = 1f;

    /// <summary>Seconds of the wait before one of the further play scenes loads.</summary>
    public const float ModeWaitSeconds = 2f;

    public AudioClip? click;
    public UiButton[] levelButton = [];

    /// <summary>The buttons of the player's own courses, on the pages after the levels'.</summary>
    public UiButton[] OwnCourseButtons = [];
    public SceneObject? loading;
    public int levelNum = 1;
    public int unlockLevelNum;
    public SceneObject? lockDialog;
    public SceneObject? levelSelectionPanel;
    public SceneObject? VehicleSelectionScript;
    public SceneObject? VehiclePanel;
    public SceneObject? levelSelectionScript;
    public SceneObject? cam2;
    public SceneObject? RightBtn;
    public SceneObject? LeftBtn;
    public SceneObject? Panel1;
    public SceneObject? Panel2;

    /// <summary>Every page of the level list in order; <see cref="Panel1"/> and <see cref="Panel2"/> are the first two.</summary>
    public SceneObject[] Pages = [];

    /// <summary>The page on view, from 0.</summary>
    public int page;

    /// <summary>The first page of the player's own courses (past the last page when there are none).</summary>
    public int OwnPagesFrom = int.MaxValue;

    /// <summary>What belongs to the shipped levels only (the modes and their hint): hidden on the own courses' pages.</summary>
    public SceneObject[] LevelPagesOnly = [];

    /// <summary>Whether the page on view holds the player's own courses.</summary>
    public bool OnOwnPage => page >= OwnPagesFrom;

    /// <summary>The promoted app's store page.</summary>
    public string PromotedPage = MenuPages.Promoted;

    /// <inheritdoc/>
    protected override void Awake()
    {
        var store = Host.Store;
        if (store.GetInt(ProgressKeys.UnlockedLevel) == 0)
        {
            store.SetInt(ProgressKeys.UnlockedLevel, 1);
            store.SetString(ProgressKeys.FirstUnlock, ProgressKeys.FirstUnlockValue);
        }

        unlockLevelNum = store.GetInt(ProgressKeys.UnlockedLevel);
        levelNum = 1;
        unlockLevels(unlockLevelNum);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => AdManager.Instance?.ShowSequence(2);

    /// <summary>Whether level <paramref name="number"/> may be played: no lower bound, no test against the buttons.</summary>
    public bool IsPlayable(int number) => number <= unlockLevelNum;

    public void LoadLevel(string levelName)
    {
        playClickSound();
        if (!int.TryParse(levelName, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return;
        }

        levelNum = number;
        Host.Log.Info(levelNum.ToString(CultureInfo.InvariantCulture));
        Host.Store.SetInt(ProgressKeys.Level, levelNum);
        if (IsPlayable(levelNum))
        {
            StartSequence(WaitforLoadlevel());
            lockDialog?.Hide();
        }
        else
        {
            lockDialog?.Show();
        }
    }

    /// <summary>
    /// Starts <paramref name="course"/>, a course of the player's own, in the classic mode whatever mode is
    /// picked; it is handed to the play scene on the host and writes none of the levels' keys. A course the
    /// checker refuses is not started: its button already says why.
    /// </summary>
    public void LoadOwnCourse(OwnCourse course)
    {
        ArgumentNullException.ThrowIfNull(course);
        playClickSound();
        lockDialog?.Hide();
        if (!course.Playable)
        {
            Host.Log.Info($"Your course {course.FileName} cannot be started: {OwnCourses.Reason(course)}");
            return;
        }

        StartSequence(WaitforOwnCourse(course));
    }

    private IEnumerator<SeqWait> WaitforOwnCourse(OwnCourse course)
    {
        FBManager.Instance?.HideBanner();
        AdManager.Instance?.ShowSequence(0);
        LoadingBar.Show(loading, PlayWaitSeconds);
        yield return SeqWait.Seconds(PlayWaitSeconds);
        OwnCourseChoice.Choose(Host, course);
        Host.Scenes.LoadAsync(SceneNames.Gameplay);
    }

    private IEnumerator<SeqWait> WaitforLoadlevel()
    {
        var chosen = levelNum;
        FBManager.Instance?.HideBanner();
        AdManager.Instance?.ShowSequence(0);
        LoadingBar.Show(loading, PlayWaitSeconds);
        yield return SeqWait.Seconds(PlayWaitSeconds);
        LoadChosen(SceneNames.Gameplay, chosen);
    }

    // The play scenes read the level from the store; it is written again as the load starts, so that
    // what loads is the level this wait began for, whatever was pressed or stored meanwhile.
    private void LoadChosen(string scene, int level)
    {
        OwnCourseChoice.Clear(Host);
        Host.Store.SetInt(ProgressKeys.Level, level);
        Host.Scenes.LoadAsync(scene);
    }

    public void OkButtonClick()
    {
        playClickSound();
        lockDialog?.Hide();
    }

    /// <summary>Turns to the next page (from the first, the second), if there is one.</summary>
    public void SlectPanelTwo() => ShowPage(page + 1);

    /// <summary>Turns to the page before (from the second, the first), if there is one.</summary>
    public void SlectPanelOne() => ShowPage(page - 1);

    // The page on view is hidden before the new one shows; the right arrow shows while a page follows,
    // the left one while a page comes before.
    private void ShowPage(int number)
    {
        var pages = Pages.Length > 0 ? Pages : new[] { Panel1, Panel2 };
        page = Math.Clamp(number, 0, Math.Max(0, pages.Length - 1));
        for (var i = 0; i < pages.Length; i++)
        {
            if (i != page)
            {
                pages[i]?.Hide();
            }
        }

        if (page < pages.Length)
        {
            pages[page]?.Show();
        }

        RightBtn?.SetShown(page < pages.Length - 1);
        LeftBtn?.SetShown(page > 0);
        foreach (var part in LevelPagesOnly)
        {
            part.SetShown(!OnOwnPage);
        }
    }

    public void BackButton()
    {
        AdManager.Instance?.ShowSequence(1);
        playClickSound();
        LoadingBar.Show(loading, BackWaitSeconds);
        StartSequence(WaitforBack());
    }

    private IEnumerator<SeqWait> WaitforBack()
    {
        yield return SeqWait.Seconds(BackWaitSeconds);
        cam2?.Show();
        VehiclePanel?.Show();
        VehicleSelectionScript?.Show();
        levelSelectionScript?.Hide();
        levelSelectionPanel?.Hide();
        loading?.Hide();
    }

    public void unlocklevelbutton()
    {
        playClickSound();
        var store = Host.Store;
        var raised = store.GetInt(ProgressKeys.UnlockedLevel);
        store.SetInt(ProgressKeys.UnlockedLevel, raised == int.MaxValue ? raised : raised + 1);
        store.SetInt(ProgressKeys.UnlockLevelAdd, 1);
        unlockLevelNum = store.GetInt(ProgressKeys.UnlockedLevel);
        unlockLevels(unlockLevelNum);
    }

    public void inhouse() => LinkNote.Open(Host, PromotedPage);

    public void selectlevel()
    {
        Host.Store.SetInt(ProgressKeys.Level, levelNum);
        if (levelNum > unlockLevelNum)
        {
            Host.Log.Info(levelNum.ToString(CultureInfo.InvariantCulture));
            lockDialog?.Show();
        }
        else
        {
            lockDialog?.Hide();
        }

        nextButtonFunction();
    }

    public void nextButtonFunction()
    {
        playClickSound();
        if (levelNum > unlockLevelNum)
        {
            lockDialog?.Show();
            return;
        }

        LoadingBar.Show(loading, ModeWaitSeconds);
        StartSequence(Wait(levelNum));
    }

    public void modeselction()
    {
        var mode = Host.Store.GetInt(ProgressKeys.SelectedMode);
        if (mode == 2)
        {
            nextButtonFunction();
        }
        else if (mode == 1)
        {
            snow();
        }
    }

    public void snow()
    {
        if (levelNum > unlockLevelNum)
        {
            lockDialog?.Show();
            return;
        }

        LoadingBar.Show(loading, ModeWaitSeconds);
        StartSequence(mode(levelNum));
    }

    private IEnumerator<SeqWait> Wait(int chosen)
    {
        yield return SeqWait.Seconds(ModeWaitSeconds);
        LoadChosen(SceneNames.GamePlay2, chosen);
    }

    private IEnumerator<SeqWait> mode(int chosen)
    {
        yield return SeqWait.Seconds(ModeWaitSeconds);
        LoadChosen(SceneNames.GamePlay1, chosen);
    }

    private void unlockLevels(int num)
    {
        for (var i = 0; i < num && i < levelButton.Length; i++)
        {
            if (levelButton[i].SceneObject.ChildCount > 0)
            {
                levelButton[i].SceneObject.GetChild(0).Hide();
            }
        }
    }

    private void playClickSound() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(click);
}
