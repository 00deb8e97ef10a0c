/*
 * Tests the main menu: the rating dialog, Play, the exit question, the control choice and the
 * links. Tests start the menu through MenuHost, often with RateUs stored as 1 so that the rating
 * dialog stays out of the way, then press buttons or hold keys and run frames. What counts is the
 * panels shown afterwards, the stored values and what the device was asked to do.
 */
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class MainMenuTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void The_rating_dialog_greets_the_player_until_they_have_rated(int rated, bool shown)
    {
        // Any value but 0 and 1 leaves the dialog as the scene has it: hidden.
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.RateUs, rated));
        host.RunFrames(1);
        Assert.Equal(shown, host.Shows("RateUsDialog"));
    }

    /// <summary>
    /// RateUs and Rateus1 are separate keys: rating from the menu sets the first and must leave the
    /// second at 0.
    /// </summary>
    [Fact]
    public void Rating_stores_the_flag_closes_the_dialog_and_opens_the_store_page()
    {
        using var host = MenuHost.Start();
        host.RunFrames(1);
        host.Click("RateNowButton");
        host.RunFrames(1);
        Assert.Equal(1, host.Store.GetInt(ProgressKeys.RateUs));
        Assert.Equal(0, host.Store.GetInt(ProgressKeys.Rateus1));
        Assert.False(host.Shows("RateUsDialog"));
        Assert.Single(((RecordingDevice)host.Device).Opened);
    }

    [Fact]
    public void The_menu_keeps_the_screen_awake_and_runs_at_time_scale_1_whatever_the_last_scene_left()
    {
        // The slow time scale is set before the scene loads, and Start runs one frame, so the menu
        // has to have reset it by then.
        using var host = MenuHost.Start(h => h.Clock.TimeScale = 0.2f);
        Assert.Equal(1f, host.Clock.TimeScale);
        Assert.Equal(ScreenSleep.Never, host.Device.ScreenSleep);
        host.Menu().Play();
        // 239 frames stop just short of the four-second wait, and two more complete it. The panel
        // and the camera change over together.
        host.RunFrames(239);
        Assert.False(host.Shows("VehicleSelectionPanel"));
        host.RunFrames(2);
        Assert.True(host.Shows("VehicleSelectionPanel"));
        Assert.False(host.Shows("MainMenuPanel") || host.Shows("LoadingPanel"));
        Assert.True(host.Menu().cam2!.IsLive);
        Assert.False(host.Menu().cam1!.IsLive);
    }

    /// <summary>
    /// A held key counts as one press. Escape stays down while No closes the dialog, and six more
    /// frames must not open it again; letting go must not either. A new press, here East on the
    /// pad, does open it.
    /// </summary>
    [Fact]
    public void A_held_Escape_opens_the_exit_dialog_once_and_No_closes_it_for_good()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.RateUs, 1));
        host.InputState.SetKey(Key.Escape, true);
        host.RunFrames(2);
        Assert.True(host.Shows("ExitDialog"));
        host.Menu().ExitDialogNoButton();
        host.RunFrames(6);
        Assert.False(host.Shows("ExitDialog"));
        host.InputState.SetKey(Key.Escape, false);
        host.RunFrames(2);
        Assert.False(host.Shows("ExitDialog"));
        Assert.False(host.QuitRequested);

        host.InputState.SetPadButton(PadButton.East, true);
        host.RunFrames(1);
        host.InputState.SetPadButton(PadButton.East, false);
        Assert.True(host.Shows("ExitDialog"));
        host.Click("ExitYesButton");
        host.RunFrames(1);
        Assert.True(host.QuitRequested);
    }

    // A real press lasts several frames: the frame that closes the dialog and the ones after it must
    // leave the main menu as it is.
    [Theory]
    [InlineData("RateUsDialog")]
    [InlineData("ControlSettingsPanel")]
    [InlineData("SettingsPanel")]
    public void Escape_held_for_a_real_press_closes_a_dialog_and_nothing_else(string dialog)
    {
        using var host = MenuHost.Start();
        host.RunFrames(1);
        // The rating dialog is already open on a fresh start, so that case needs no setup; the
        // other two hide it first to reach their own panel.
        if (dialog == "ControlSettingsPanel")
        {
            host.Menu().RateUSDialog!.Hide();
            host.Menu().OpenControlSettingPanel();
        }
        else if (dialog == "SettingsPanel")
        {
            host.Menu().RateUSDialog!.Hide();
            Assert.True(host.Click("SettingsButton"));
        }

        host.RunFrames(2);
        Assert.True(host.Shows(dialog));
        host.InputState.SetKey(Key.Escape, true);
        // Six frames are a tenth of a second, about the length of a quick tap. If the menu read
        // the held key anew in each frame, the exit dialog would open right after the first one
        // closed.
        host.RunFrames(6);
        host.InputState.SetKey(Key.Escape, false);
        host.RunFrames(2);
        Assert.False(host.Shows(dialog));
        Assert.False(host.Shows("ExitDialog"));
        Assert.True(host.Shows("MainMenuPanel"));
    }

    [Theory]
    [InlineData("ButtonsChoice", 1)]
    [InlineData("WheelChoice", 2)]
    [InlineData("TiltChoice", 3)]
    public void A_control_choice_ticks_only_itself_and_is_stored(string choice, int stored)
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.RateUs, 1));
        host.Menu().OpenControlSettingPanel();
        host.RunFrames(1);
        Assert.True(host.Click(choice));
        host.RunFrames(1);
        Assert.Equal(stored, host.Store.GetInt(ProgressKeys.MyControl));
        // Going over all three ticks also catches an earlier choice that stayed ticked.
        for (var i = 1; i <= 3; i++)
        {
            Assert.Equal(i == stored, host.Shows("TickImage" + i));
        }

        host.Menu().CloseControlSettingPanel();
        host.RunFrames(1);
        Assert.False(host.Shows("ControlSettingsPanel"));
    }

    [Fact]
    public void The_main_menu_shows_no_button_for_a_page_without_an_address()
    {
        using var host = MenuHost.Start();
        Assert.True(host.Shows("MoreGamesButton"));
        // FindObject also finds hidden objects, so null means the button is not in the scene at
        // all.
        Assert.Null(host.Scenes.FindObject("SocialButton"));
    }
}
