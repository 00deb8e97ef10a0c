using CheckpointRush.AdSdk.AudienceNetwork;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using SeqWait = CheckpointRush.Engine.Sequences.Wait;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// The main menu: shows the top banner, keeps the screen awake, resets the time scale, offers the rating
/// dialog until the player has rated, leads to the garage, opens the store pages, picks the driving
/// control, and asks before quitting when the back key is pressed.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Seconds the loading panel stays before the garage comes on view.</summary>
    public const float PlayWaitSeconds = 4f;

    public SceneObject? Loading;
    public SceneObject? VehicleSelction;
    public SceneObject? MainMenupanel;
    public SceneObject? vehicleselectionscript;
    public SceneObject? mainmenuscript;
    public AudioClip? click;
    public SceneObject? exitdialoge;
    public SceneObject? cam1;
    public SceneObject? cam2;
    public SceneObject? TickImage1;
    public SceneObject? TickImage2;
    public SceneObject? TickImage3;
    public SceneObject? RateUSDialog;
    public SceneObject? OpenControlSettPanel;

    /// <summary>The app's own store page.</summary>
    public string AppPage = StorePage.App ?? "";

    /// <summary>The developer's store page.</summary>
    public string DeveloperPage = MenuPages.Developer;

    /// <summary>The social page; empty, so the scene shows no button for it.</summary>
    public string SocialPage = MenuPages.Social;

    /// <inheritdoc/>
    protected override void Awake()
    {
        FBManager.Instance?.ShowBanner(AdPosition.TOP);
        Host.Device.SetScreenSleep(ScreenSleep.Never);
        cam2?.Hide();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => AdManager.Instance?.HideBanner();

    /// <inheritdoc/>
    protected override void Start()
    {
        var rated = Host.Store.GetInt(ProgressKeys.RateUs);
        if (rated == 1)
        {
            RateUSDialog?.Hide();
        }
        else if (rated == 0)
        {
            RateUSDialog?.Show();
        }

        Host.Clock.TimeScale = 1f;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // The back key is Escape on the keyboard and B on a pad. Only the press counts: a key still held
        // from the press that closed a dialog must not open this one.
        var input = Host.Input;
        if (input.IsPressed(Key.Escape) || input.IsPressed(PadButton.East))
        {
            exitdialoge?.Show();
        }
    }

    /// <summary>Into the garage after the loading wait.</summary>
    public void Play()
    {
        AdManager.Instance?.ShowSequence(0);
        PlayClick();
        LoadingBar.Show(Loading, PlayWaitSeconds);
        cam1?.Hide();
        cam2?.Show();
        StartSequence(WaitForGarage());
    }

    private IEnumerator<SeqWait> WaitForGarage()
    {
        yield return SeqWait.Seconds(PlayWaitSeconds);
        VehicleSelction?.Show();
        vehicleselectionscript?.Show();
        mainmenuscript?.Hide();
        MainMenupanel?.Hide();
        Loading?.Hide();
    }

    public void RateUsButton()
    {
        Host.Store.SetInt(ProgressKeys.RateUs, 1);
        RateUSDialog?.Hide();
        PlayClick();
        LinkNote.Open(Host, AppPage);
    }

    public void MoreAppsButton()
    {
        PlayClick();
        LinkNote.Open(Host, DeveloperPage);
    }

    public void FacebookButton()
    {
        PlayClick();
        LinkNote.Open(Host, SocialPage);
    }

    public void inhouse() => LinkNote.Open(Host, AppPage);

    public void ExitDialogYesButton()
    {
        PlayClick();
        Host.Device.Quit();
    }

    public void ExitDialogNoButton()
    {
        PlayClick();
        exitdialoge?.Hide();
    }

    public void OpenControlSettingPanel() => OpenControlSettPanel?.Show();

    public void CloseControlSettingPanel() => OpenControlSettPanel?.Hide();

    public void SelectButtonCont() => SelectControl(ControlTypes.Buttons);

    public void SelectStearingCont() => SelectControl(ControlTypes.SteeringWheel);

    public void SelectTiltCont() => SelectControl(ControlTypes.Tilt);

    private void SelectControl(int type)
    {
        TickImage1?.SetShown(type == ControlTypes.Buttons);
        TickImage2?.SetShown(type == ControlTypes.SteeringWheel);
        TickImage3?.SetShown(type == ControlTypes.Tilt);
        Host.Store.SetInt(ProgressKeys.MyControl, type);
    }

    private void PlayClick() => SceneObject.GetComponent<AudioSource>()?.PlayOneShot(click);
}

/// <summary>The values of the stored driving control.</summary>
public static class ControlTypes
{
    /// <summary>On-screen pedals and arrows.</summary>
    public const int Buttons = 1;

    /// <summary>On-screen steering wheel.</summary>
    public const int SteeringWheel = 2;

    /// <summary>Tilt: on the desktop, the mouse pointer's place across the window steers.</summary>
    public const int Tilt = 3;
}

/// <summary>The further store pages the menus open, besides the game's own <see cref="StorePage"/>.</summary>
public static class MenuPages
{
    /// <summary>The developer's page with their other games.</summary>
    public const string Developer = "https://play.google.com/store/apps/developer?id=Checkpoint+Rush+Studio";

    /// <summary>The social page: none, so the main menu shows no button for it.</summary>
    public const string Social = "";

    /// <summary>The promoted app the level list points to.</summary>
    public const string Promoted = "https://play.google.com/store/apps/details?id=com.checkpointrush.offroad";
}
