/*
 * Walks a running game host through its panels with clicks and key presses, and reads back the
 * name of the focused widget after each step. The menu tests start from MenuHost, the play test
 * from PlayHost with a level loaded. Within a test the order matters: each key press acts on
 * whatever the step before left focused, so Enter closes a panel only because the assertion above
 * it has shown which button holds the focus. The arrow theory instead sets the focus itself and
 * checks a single move.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Tests.Frontend;
using CheckpointRush.Game.Tests.Play;

namespace CheckpointRush.Game.Tests.Scenes;

/// <summary>
/// The panels open with their main button focused, and the arrows move the focus to the nearest button
/// that way on the screen: down the settings list, along a row only with Left and Right.
/// </summary>
public class PanelFocusTests
{
    /// <summary>
    /// Gives null when nothing has the focus, so a comparison with a button name fails with a
    /// readable mismatch and does not throw.
    /// </summary>
    private static string? Focused(GameHost host) => host.Ui.Focused?.SceneObject.Name;

    /// <summary>
    /// Starts at the main menu and opens settings through its real button. The caller owns the host
    /// and must dispose it.
    /// </summary>
    private static GameHost MenuSettings()
    {
        var host = MenuHost.Start();
        // The rating dialog can be up when the menu starts and would take the focus, so it is put
        // away before the click.
        host.Menu().RateUSDialog?.Hide();
        host.RunFrames(2);
        Assert.True(host.Click("SettingsButton"));
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Settings_and_its_driving_keys_open_with_their_way_out_focused()
    {
        using var host = MenuSettings();
        Assert.True(host.Shows("SettingsCanvas"));
        Assert.Equal("SettingsDone", Focused(host));
        Assert.True(host.Ui.Focused!.IsFocused);

        // Tab takes the focus off the Done button first, so finding it there again after the
        // driving keys close shows that the return sets it.
        host.Press(Key.Tab);
        Assert.NotEqual("SettingsDone", Focused(host));
        Assert.True(host.Click("DrivingKeysButton"));
        host.RunFrames(2);
        Assert.Equal("KeysBack", Focused(host));
        host.Press(Key.Enter);
        Assert.True(host.Shows("GeneralPage"));
        Assert.Equal("SettingsDone", Focused(host));
        host.Press(Key.Enter);
        Assert.False(host.Shows("SettingsCanvas"));
    }

    [Fact]
    public void In_play_the_objective_the_pause_panel_and_settings_open_with_their_main_button_focused()
    {
        using var host = PlayHost.Start(level: 1, vehicle: 1);
        host.RunFrames(2);
        Assert.True(host.Shows("ObjectiveCanvas"));
        Assert.Equal("ObjectiveOk", Focused(host));

        host.Press(Key.Enter);
        Assert.False(host.Shows("ObjectiveCanvas"));
        Assert.True(host.Click("PauseButton"));
        host.RunFrames(2);
        Assert.True(host.Shows("PauseCanvas"));
        Assert.Equal("ResumeButton", Focused(host));

        Assert.True(host.Click("SettingsButton"));
        host.RunFrames(2);
        Assert.Equal("SettingsDone", Focused(host));
        host.Press(Key.Enter);
        Assert.False(host.Shows("SettingsCanvas"));
        // With settings closed, the pause panel underneath takes the focus back on its own main
        // button.
        Assert.Equal("ResumeButton", Focused(host));
    }

    [Fact]
    public void The_main_menus_dialogs_open_with_their_likeliest_choice_focused()
    {
        using var host = MenuHost.Start();
        host.RunFrames(2);
        Assert.True(host.Shows("RateUsDialog"));
        Assert.Equal("RateLaterButton", Focused(host));
        host.Press(Key.Enter);
        // Enter pressed the focused Later button, which closed the dialog and handed the focus to
        // the menu behind it.
        Assert.Equal("PlayButton", Focused(host));

        Assert.True(host.Click("ControlsButton"));
        host.RunFrames(2);
        Assert.Equal("ButtonsChoice", Focused(host));
        Assert.True(host.Click("ControlsDoneButton"));
        host.RunFrames(2);

        host.Press(Key.Escape);
        Assert.True(host.Shows("ExitDialog"));
        Assert.Equal("ExitNoButton", Focused(host));
    }

    [Theory]
    [InlineData("Less0", Key.Down, "Less1")]
    [InlineData("Less1", Key.Down, "Less2")]
    [InlineData("Less2", Key.Down, "Less3")] // over the DISPLAY header
    [InlineData("Less1", Key.Up, "Less0")]
    [InlineData("More0", Key.Down, "More1")]
    [InlineData("Less0", Key.Right, "More0")]
    [InlineData("More0", Key.Left, "Less0")]
    [InlineData("More0", Key.Right, "Less7")] // to the GAME column
    [InlineData("Less6", Key.Down, "DrivingKeysButton")]
    [InlineData("DrivingKeysButton", Key.Right, "SettingsDone")]
    [InlineData("SettingsDone", Key.Left, "DrivingKeysButton")]
    [InlineData("Less0", Key.Up, "Less0")] // nothing above the first row: the focus stays
    public void The_arrows_move_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        using var host = MenuSettings();
        // The move must start from the named button. Settings opens with SettingsDone focused, so
        // a refused Focus call would test an arrow from the wrong place.
        Assert.True(host.Ui.Focus(host.Scenes.FindLiveObject(from)!.GetComponent<UiButton>()));
        host.Press(key);
        Assert.Equal(to, Focused(host));
    }
}
