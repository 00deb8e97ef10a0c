/*
 * Walks through the menus with keyboard or pad alone, as a player without mouse or touch would.
 * The first class goes from the splash to the start of level 1, the second goes back through the
 * screens. Inputs last one frame and are followed by another, so focus has settled before the next
 * one; waits cover the delays between screens. Since Enter acts on the focused button, the tests
 * also check where the focus lands.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class MenuWalkTests
{
    [Fact]
    public void By_keyboard_alone_a_fresh_player_goes_from_the_splash_through_garage_and_levels_into_level_1()
    {
        using var host = new GameHost();
        // Start begins at the splash, unlike MenuHost, which loads the menu directly; 400 frames
        // allow for the splash to pass.
        GameApp.Start(host, new GameStartOptions { AdsEnabled = false });
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.MainMenu, 400));
        host.RunFrames(2);

        // The rating dialog greets a first start; Enter takes its "Later", then Enter presses Play.
        Assert.True(host.Shows("RateUsDialog"));
        host.Press(Key.Enter);
        Assert.False(host.Shows("RateUsDialog"));
        Assert.Same(host.Scenes.FindLiveObject("PlayButton")!.GetComponent<Engine.Ui.UiButton>(), host.Ui.Focused);
        host.Press(Key.Enter);
        Assert.True(host.Shows("LoadingPanel"));
        host.Wait(4);
        Assert.True(host.Shows("VehicleSelectionPanel"));
        Assert.False(host.Shows("MainMenuPanel"));

        // Browse to vehicle 2, which a fresh player cannot afford, and back to vehicle 1.
        host.Press(Key.Right);
        // The index counts from 0, so 1 is vehicle 2.
        Assert.Equal(1, host.Garage().activeObjectIdx);
        Assert.True(host.Shows("LockedImage"));
        // The same key buys, dismisses and chooses. On a locked vehicle Enter brings up the cash
        // dialog, a second Enter closes it, and on vehicle 1 it goes on to the levels.
        host.Press(Key.Enter);
        Assert.True(host.Shows("InsufficientCashDialog"));
        host.Press(Key.Enter);
        Assert.False(host.Shows("InsufficientCashDialog"));
        host.Press(Key.Left);
        Assert.Equal(0, host.Garage().activeObjectIdx);
        host.Press(Key.Enter);
        host.Wait(1);
        Assert.True(host.Shows("LevelSelectionPanel"));
        Assert.False(host.Shows("VehicleSelectionPanel"));

        // Page two and back, then Enter on the focused level: the highest unlocked one, level 1.
        host.Press(Key.Right);
        // The second page begins with level 6, so a button from each page shows which one is up.
        Assert.True(host.Shows("Level6Button"));
        Assert.False(host.Shows("Level1Button"));
        host.Press(Key.Left);
        Assert.True(host.Shows("Level1Button"));
        host.Press(Key.Enter);
        Assert.True(host.Shows("LoadingPanel"));
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.Gameplay, 300));

        var store = host.Store;
        // Stored vehicle numbers count from 1: index 0 in the garage is kept as 1.
        Assert.Equal(1, store.GetInt(ProgressKeys.Vehicle));
        Assert.Equal(1, store.GetInt(ProgressKeys.Level));
        Assert.Equal(1, store.GetInt(ProgressKeys.UnlockedLevel));
        Assert.Equal("1 0", store.GetString(ProgressKeys.FirstUnlock));
        Assert.Equal(0, store.GetInt(ProgressKeys.Texture));
    }
}

/// <summary>
/// Covers the way back, where one press must close one screen and no more.
/// </summary>
public class MenuBackKeyTests
{
    [Fact]
    public void Escape_goes_back_from_the_level_list_to_the_garage_and_from_the_garage_to_the_main_menu()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.RateUs, 1));
        host.OpenLevels();
        host.Press(Key.Escape);
        host.Wait(1);
        Assert.True(host.Shows("VehicleSelectionPanel"));
        Assert.False(host.Shows("LevelSelectionPanel"));
        Assert.Same(host.Scenes.FindLiveObject("ChooseButton")!.GetComponent<Engine.Ui.UiButton>(), host.Ui.Focused);

        host.Press(Key.Escape);
        host.Wait(1);
        Assert.True(host.Shows("MainMenuPanel"));
        // The press that left the garage must not also reach the main menu, where the same key
        // would open the exit dialog.
        Assert.False(host.Shows("ExitDialog"));
        Assert.Same(host.Scenes.FindLiveObject("PlayButton")!.GetComponent<Engine.Ui.UiButton>(), host.Ui.Focused);

        // On the main menu the same key asks whether to quit, and again closes the question.
        host.Press(Key.Escape);
        Assert.True(host.Shows("ExitDialog"));
        host.Press(Key.Escape);
        Assert.False(host.Shows("ExitDialog"));
        Assert.False(host.QuitRequested);
    }

    /// <summary>
    /// Repeats the walk with the pad: the D-pad browses vehicles and level pages, South chooses,
    /// and East does the work of Escape.
    /// </summary>
    [Fact]
    public void A_pad_browses_the_garage_presses_with_A_and_goes_back_with_B()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.RateUs, 1));
        host.OpenGarage();
        Pad(host, PadButton.DpadRight);
        Assert.Equal(1, host.Garage().activeObjectIdx);
        Pad(host, PadButton.DpadLeft);
        Assert.Equal(0, host.Garage().activeObjectIdx);
        Pad(host, PadButton.South);
        host.Wait(1);
        Assert.True(host.Shows("LevelSelectionPanel"));
        Pad(host, PadButton.DpadRight);
        Assert.True(host.Shows("Panel2"));
        Pad(host, PadButton.East);
        host.Wait(1);
        Assert.True(host.Shows("VehicleSelectionPanel"));
    }

    /// <summary>
    /// Holds the button for one frame and releases it for the next. Without the release a second
    /// press of the same button would look like one long hold.
    /// </summary>
    private static void Pad(GameHost host, PadButton button)
    {
        host.InputState.SetPadButton(button, true);
        host.Frame(GameHost.DefaultFrameSeconds);
        host.InputState.SetPadButton(button, false);
        host.Frame(GameHost.DefaultFrameSeconds);
    }
}
