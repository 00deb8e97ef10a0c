/*
 * Tests the level selection screen: which levels are unlocked, what a press on a level does, and
 * how the screen is left. Tests put progress into the store before the menu scene loads, walk
 * through the garage with OpenLevels, then call the screen's methods or click its buttons. Results
 * are read from the store, from the objects shown and from the current scene. Many checks count
 * frames at 60 a second, stopping just before a delay ends and again just after it.
 */
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class LevelSelectionTests
{
    [Fact]
    public void A_first_run_unlocks_level_1_and_writes_the_first_run_text_once()
    {
        using var host = MenuHost.Start();
        host.OpenLevels();
        Assert.Equal(1, host.Store.GetInt(ProgressKeys.UnlockedLevel));
        Assert.Equal("1 0", host.Store.GetString(ProgressKeys.FirstUnlock));
        Assert.Equal(1, host.Levels().levelNum);
    }

    /// <summary>
    /// Progress that is already stored must not be mistaken for a first run, so neither the level
    /// nor the first-run text is written.
    /// </summary>
    [Fact]
    public void A_stored_unlocked_level_is_left_as_it_is()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.UnlockedLevel, 3));
        host.OpenLevels();
        Assert.Equal(3, host.Store.GetInt(ProgressKeys.UnlockedLevel));
        Assert.Equal("", host.Store.GetString(ProgressKeys.FirstUnlock));
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    public void The_buttons_of_the_unlocked_levels_lose_their_lock(int stored, int revealed)
    {
        // A stored 0 is a first run, which unlocks level 1; a damaged negative value reveals nothing.
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.UnlockedLevel, stored));
        host.OpenLevels();
        var buttons = host.Levels().levelButton;
        Assert.Equal(GameContent.Shipped.Levels.Count, buttons.Length);
        // The lock is the button's first child. With 3 stored, indices 0 to 2 have it hidden and
        // index 3 onwards show it; with 12 stored, the ten buttons are all open and the surplus
        // has no effect.
        for (var i = 0; i < buttons.Length; i++)
        {
            Assert.Equal(i >= revealed, buttons[i].SceneObject.GetChild(0).IsShown);
        }
    }

    /// <summary>
    /// The pick is stored before the lock is checked, so a refused level 4 still ends up under
    /// Level. Whoever reads that key must not take it as proof that the level is open.
    /// </summary>
    [Fact]
    public void A_locked_level_is_stored_and_refused_and_an_unlocked_one_loads_the_play_scene_four_seconds_later()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.UnlockedLevel, 3));
        host.OpenLevels();
        var levels = host.Levels();
        levels.LoadLevel("4");
        host.RunFrames(1);
        Assert.Equal(4, host.Store.GetInt(ProgressKeys.Level));
        Assert.True(host.Shows("LockDialog"));
        levels.OkButtonClick();

        levels.LoadLevel("3");
        Assert.Equal(3, host.Store.GetInt(ProgressKeys.Level));
        Assert.True(host.Log.Contains("3"));
        Assert.True(host.Shows("LoadingPanel"));
        // 239 frames are one short of four seconds, so no load may be pending yet; three more
        // carry it over the delay and through the scene change.
        host.RunFrames(239);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
        Assert.False(host.Scenes.HasPendingLoad);
        host.RunFrames(3);
        Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
    }

    /// <summary>
    /// Text that does not parse leaves the store and the dialogs alone. The lock compares against
    /// the upper end only: with level 1 unlocked, 0 and -5 pass and 2 does not.
    /// </summary>
    [Fact]
    public void A_level_name_that_is_not_a_number_changes_nothing_and_0_passes_the_lock()
    {
        using var host = MenuHost.Start();
        host.OpenLevels();
        var levels = host.Levels();
        levels.LoadLevel("two");
        host.RunFrames(1);
        Assert.Equal(0, host.Store.GetInt(ProgressKeys.Level));
        Assert.False(host.Shows("LockDialog") || host.Shows("LoadingPanel"));
        Assert.True(levels.IsPlayable(0) && levels.IsPlayable(-5) && !levels.IsPlayable(2));
    }

    /// <summary>
    /// Starts one level below the last, so a single confirmed unlock covers the question's text,
    /// the raised level, the lock coming off and the button hiding itself.
    /// </summary>
    [Fact]
    public void The_unlock_button_raises_the_level_without_limit_and_hides_once_every_level_is_open()
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.UnlockedLevel, 9));
        host.OpenLevels();
        host.RunFrames(1);
        Assert.True(host.Shows("UnlockNextLevelButton"));
        var unlocker = host.Scenes.FindComponent<UnlockNextLevel>()!;
        unlocker.Ask();
        host.RunFrames(1);
        Assert.Equal("Unlock level 10 without finishing level 9?", host.Scenes.FindLiveObject("UnlockQuestion")!.GetComponent<Engine.Ui.UiText>()!.Text);
        unlocker.Yes();
        host.RunFrames(1);
        Assert.Equal(10, host.Store.GetInt(ProgressKeys.UnlockedLevel));
        Assert.Equal(1, host.Store.GetInt(ProgressKeys.UnlockLevelAdd));
        // Index 9 is the button of level 10, which has just been opened.
        Assert.False(host.Levels().levelButton[9].SceneObject.GetChild(0).IsShown);
        Assert.False(host.Shows("UnlockNextLevelButton"));

        // Called directly, past the hidden button, the method still adds one: it has no upper
        // limit of its own, so 10 becomes 11.
        host.Levels().unlocklevelbutton();
        Assert.Equal(11, host.Store.GetInt(ProgressKeys.UnlockedLevel));
    }

    /// <summary>
    /// Calls the mode route itself. Modes 1 and 2 load their scenes after two seconds (119 frames
    /// are too few, 122 enough), while mode 0 loads nothing and the menu stays.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, SceneNames.GamePlay1)]
    [InlineData(2, SceneNames.GamePlay2)]
    public void The_mode_switch_sends_a_level_button_down_its_route(int mode, string? scene)
    {
        using var host = MenuHost.Start(h => h.Store.SetInt(ProgressKeys.UnlockedLevel, 2));
        host.OpenLevels();
        var levels = host.Levels();
        // Set by hand in place of a press on a level button.
        levels.levelNum = 2;
        host.Store.SetInt(ProgressKeys.SelectedMode, mode);
        levels.modeselction();
        host.RunFrames(119);
        Assert.False(host.Scenes.HasPendingLoad);
        host.RunFrames(3);
        Assert.Equal(scene ?? SceneNames.MainMenu, host.Scenes.Current.Name);
    }

    // A stale "Level" from an earlier pick (here a locked level 3) must not decide what loads.
    [Theory]
    [InlineData(PlayModes.Classic, SceneNames.Gameplay)]
    [InlineData(PlayModes.Snow, SceneNames.GamePlay1)]
    [InlineData(PlayModes.FreeRide, SceneNames.GamePlay2)]
    public void In_every_mode_a_level_button_plays_its_own_level_and_a_locked_one_shows_the_lock(int mode, string scene)
    {
        using var host = MenuHost.Start(h =>
        {
            h.Store.SetInt(ProgressKeys.UnlockedLevel, 2);
            h.Store.SetInt(ProgressKeys.Level, 3);
        });
        host.OpenLevels();
        var modes = host.Scenes.FindComponent<ModeSwitch>()!;
        Action pick = mode switch { PlayModes.Snow => modes.Snow, PlayModes.FreeRide => modes.FreeRide, _ => modes.Classic };
        pick();
        Assert.Equal(mode, host.Store.GetInt(ProgressKeys.SelectedMode));

        // Level 3 is locked and is also the stale stored value, so the lock has to show in each
        // mode.
        host.Click("Level3Button");
        host.RunFrames(1);
        Assert.True(host.Shows("LockDialog"));
        Assert.False(host.Shows("LoadingPanel"));
        host.Levels().OkButtonClick();

        host.Click("Level1Button");
        // Six seconds cover the routes of all three modes, whose delays differ: four seconds for a
        // plain level load, two for the mode route.
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == scene, 60 * 6));
        host.RunFrames(1);
        // The list starts at index 0 for level 1. The title proves which course was really built,
        // not just which number was stored.
        Assert.Equal("Level 1: " + CourseLoader.LoadAll(CourseLoader.DefaultFolder)[0].Name, host.Scenes.FindObject("ObjectiveTitle")!.GetComponent<Engine.Ui.UiText>()!.Text);
        Assert.Equal(1, host.Store.GetInt(ProgressKeys.Level));
    }

    /// <summary>
    /// The screen starts with level 1 as its pick, so this route has a valid level even when no
    /// button was pressed. 125 frames are just over its two-second delay.
    /// </summary>
    [Fact]
    public void The_second_route_before_any_pick_acts_on_level_1()
    {
        using var host = MenuHost.Start();
        host.OpenLevels();
        host.Levels().selectlevel();
        Assert.Equal(1, host.Store.GetInt(ProgressKeys.Level));
        host.RunFrames(125);
        Assert.Equal(SceneNames.GamePlay2, host.Scenes.Current.Name);
    }

    [Fact]
    public void Back_returns_to_the_garage_after_a_second_and_the_pages_swap_their_arrows()
    {
        using var host = MenuHost.Start();
        host.OpenLevels();
        var levels = host.Levels();
        Assert.False(host.Shows("LeftBtn"));
        levels.SlectPanelTwo();
        host.RunFrames(1);
        Assert.Equal((false, true, false, true), (host.Shows("Panel1"), host.Shows("Panel2"), host.Shows("RightBtn"), host.Shows("LeftBtn")));
        levels.SlectPanelOne();
        host.RunFrames(1);
        Assert.Equal((true, false, true, false), (host.Shows("Panel1"), host.Shows("Panel2"), host.Shows("RightBtn"), host.Shows("LeftBtn")));

        levels.BackButton();
        // The return takes a second: after 59 frames the level list is still up, two frames later
        // the garage has replaced it.
        host.RunFrames(59);
        Assert.True(host.Shows("LevelSelectionPanel"));
        host.RunFrames(2);
        Assert.True(host.Shows("VehicleSelectionPanel"));
        Assert.False(host.Shows("LevelSelectionPanel"));
        Assert.True(host.Garage().IsLive);
        Assert.False(levels.IsLive);
    }
}
