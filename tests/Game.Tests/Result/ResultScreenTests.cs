/*
 * Tests the result scene that follows a run, with the rating dialog, the store page address and
 * the first level unlock. ResultFixture.Open writes the outcome of a run to the store and loads
 * the scene, whose first frame books the earning, unlocks the next level, shows one panel and may
 * open the dialog. The tests then press buttons or keys and read the store, the live objects and
 * the ad requests. Ad sequence 0 counts the requests made on opening, Next and Restart, and
 * sequence 1 those made on the way to the main menu.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Result;

public class ResultScreenTests
{
    /// <summary>
    /// Short names keep the data rows readable, and they must be constants because attributes
    /// accept nothing else.
    /// </summary>
    private const string Complete = ResultReasons.LevelComplete;
    private const string Crash = ResultReasons.Crash;
    private const string TimeUp = ResultReasons.TimeUp;
    private const string Short = ResultReasons.ItemCollect;

    private static readonly string[] Panels = ["LevelCompletePanel", "CrashPanel", "TimeUpPanel", "MissionIncompletePanel"];

    // The balance starts at 1000 in every row.
    [Theory]
    //          reason  level unlocked rateUs rateus1 earning -> panel                   sound       ads  total unlocked dialog rateus1
    [InlineData(Complete, 4, 4, 0, 0, 300, "LevelCompletePanel", "complete", 1, 1300, 5, false, 0)]
    [InlineData(Complete, 2, 5, 0, 0, 300, "LevelCompletePanel", "complete", 1, 1300, 5, false, 0)]
    [InlineData(Complete, 5, 5, 0, 0, 300, "LevelCompletePanel", "complete", 1, 1300, 6, false, 0)]
    [InlineData(Complete, 6, 6, 1, 1, 300, "LevelCompletePanel", "complete", 1, 1300, 7, false, 1)]
    [InlineData(Complete, 6, 6, 0, 1, 300, "LevelCompletePanel", "complete", 1, 1300, 7, true, 1)]
    [InlineData(Complete, 6, 6, 2, 1, 300, "LevelCompletePanel", "complete", 1, 1300, 7, false, 1)]
    [InlineData(Complete, 9, 9, 1, 0, 300, "LevelCompletePanel", "complete", 1, 1300, 10, true, 1)]
    [InlineData(Complete, 10, 10, 1, 1, 300, "LevelCompletePanel", "complete", 1, 1300, 11, false, 1)]
    [InlineData(Crash, 6, 3, 0, 0, 0, "CrashPanel", "crash", 1, 1000, 3, true, 1)]
    [InlineData(Crash, 6, 3, 0, 1, 0, "CrashPanel", "crash", 1, 1000, 3, false, 1)]
    [InlineData(Crash, 4, 4, 0, 0, 300, "CrashPanel", "crash", 1, 1300, 4, false, 0)]
    [InlineData(TimeUp, 1, 1, 0, 0, 0, "TimeUpPanel", "crash", 1, 1000, 1, false, 0)]
    [InlineData(Short, 3, 3, 0, 0, 0, "MissionIncompletePanel", "crash", 1, 1000, 3, true, 1)]
    [InlineData("", 3, 3, 0, 0, 300, null, null, 0, 1300, 3, true, 1)]
    [InlineData("levelcomplete", 4, 4, 0, 0, 300, null, null, 0, 1300, 4, false, 0)]
    public void The_first_frame_books_the_run_and_shows_its_panel(
        string reason, int level, int unlocked, int rateUs, int rateus1, int earning,
        string? panel, string? sound, int ads, int total, int unlockedAfter, bool dialog, int rateus1After)
    {
        using var fx = new ResultFixture();
        fx.Open(reason, level, unlocked, rateUs, rateus1, earning, total: 1000);
        var store = fx.Host.Store;

        foreach (var name in Panels)
        {
            // Checking all four names proves that the expected panel is alone. With a null panel
            // none may be live, as for an empty or differently cased reason.
            Assert.True((fx.Live(name) is not null) == (name == panel), name);
        }

        Assert.Equal(sound is null ? [] : [sound], fx.Audio.Played);
        Assert.Equal(ads, fx.Requests(0));
        Assert.Equal(0, fx.Requests(1));
        // The earning is booked whatever the reason: the crash on level 4 and the two unknown
        // reasons also go from 1000 to 1300.
        Assert.Equal(total, store.GetInt(ProgressKeys.TotalEarning));
        // Booking leaves the stored earning in place, so a further visit adds it once more.
        Assert.Equal(earning, store.GetInt(ProgressKeys.Earning));
        // Only a win on the newest level unlocks another: level 5 of 5 gives 6, level 2 of 5 stays
        // at 5, and a crash changes nothing.
        Assert.Equal(unlockedAfter, store.GetInt(ProgressKeys.UnlockedLevel));
        // In these rows the dialog appears on levels 3, 6 and 9. There it opens when rateus1 is 0,
        // which then becomes 1. With rateus1 already 1 it opens just for a win while rateUs is 0,
        // so a crash on level 6 with 0 and 1 shows none.
        Assert.Equal(dialog, fx.Live("RateDialog") is not null);
        Assert.Equal(rateus1After, store.GetInt(ProgressKeys.Rateus1));
        Assert.Equal(rateUs, store.GetInt(ProgressKeys.RateUs));
    }

    [Theory]
    [InlineData(Complete, 35, 300, " 35 Sec", " $ 300")]
    [InlineData(Crash, 0, 0, " 0 Sec", " $ 0")]
    [InlineData("", 7, 1234, " 7 Sec", " $ 1234")]
    public void The_time_and_the_earning_show_in_their_written_forms(string reason, int time, int earning, string timeText, string earningText)
    {
        using var fx = new ResultFixture();
        fx.Open(reason, level: 2, earning: earning, time: time);
        // Both texts begin with a space, and 1234 is written without a thousands separator.
        Assert.Equal(timeText, fx.Live("timeTxt")!.GetComponent<UiText>()!.Text);
        Assert.Equal(earningText, fx.Live("earningTxt")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_second_visit_books_the_same_earning_again()
    {
        using var fx = new ResultFixture();
        fx.Open(Complete, level: 1, unlocked: 1, earning: 300);
        // The scene is loaded directly because Open would write the store afresh and wipe the
        // first booking. The total becomes 300 + 300, while the unlock stays at 2 since level 1 is
        // no longer the newest.
        fx.Host.Scenes.Load(SceneNames.GameOver);
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(600, fx.Host.Store.GetInt(ProgressKeys.TotalEarning));
        Assert.Equal(2, fx.Host.Store.GetInt(ProgressKeys.UnlockedLevel));
    }

    /// <summary>
    /// The first row would overflow an int and stops at the largest value. In the second the
    /// negative balance is raised to 0 before the 300 is added; limiting the sum alone would give
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, 300, int.MaxValue)]
    [InlineData(-500, 300, 300)]
    public void Booking_keeps_the_balance_between_0_and_the_largest_balance(int before, int earning, int after)
    {
        using var fx = new ResultFixture();
        fx.Open(Complete, level: 1, unlocked: 1, earning: earning, total: before);
        Assert.Equal(after, fx.Host.Store.GetInt(ProgressKeys.TotalEarning));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_next_button_is_hidden_on_the_last_level_as_soon_as_the_screen_comes_alive(int level, bool hidden)
    {
        using var fx = new ResultFixture();
        // Without a first frame the button's state comes from the loading of the scene, so it
        // cannot flash up on the last level.
        fx.Open(Complete, level, unlocked: level, firstFrame: false);
        // FindObject also returns objects that are hidden, which is needed here because the panel
        // around the button may not be showing yet.
        Assert.Equal(hidden, !fx.Host.Scenes.FindObject("NextButton")!.IsShown);
    }

    [Fact]
    public void Next_on_level_9_asks_for_an_interstitial_and_loads_level_10()
    {
        using var fx = new ResultFixture();
        var screen = fx.Open(Complete, level: 9, unlocked: 9);
        // Opening the screen has already made a request, so the test compares with this count
        // instead of with 1.
        var before = fx.Requests(0);
        screen.Next();
        Assert.Equal(before + 1, fx.Requests(0));
        // The level is stored at once, before the gameplay scene loads, because that scene takes
        // its level from the store.
        Assert.Equal(10, fx.Host.Store.GetInt(ProgressKeys.Level));
        Assert.NotNull(fx.Live("LoadingCanvas"));
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(SceneNames.Gameplay, fx.Host.Scenes.Current.Name);
        Assert.Equal(10, fx.Host.Store.GetInt(ProgressKeys.UnlockedLevel));
    }

    [Fact]
    public void Next_on_level_10_asks_for_an_interstitial_and_does_nothing_more()
    {
        using var fx = new ResultFixture();
        var screen = fx.Open(Complete, level: 10, unlocked: 10);
        var before = fx.Requests(0);
        screen.Next();
        Assert.Equal(before + 1, fx.Requests(0));
        Assert.Equal(10, fx.Host.Store.GetInt(ProgressKeys.Level));
        // On the last level the request is the whole effect: the level stays 10 and no loading
        // panel appears to cover the result.
        Assert.False(fx.Host.Scenes.HasPendingLoad);
        Assert.Null(fx.Live("LoadingCanvas"));
    }

    [Fact]
    public void Restart_sets_time_running_and_reloads_the_same_level_behind_the_loading_panel()
    {
        using var fx = new ResultFixture();
        fx.Open(Crash, level: 4, unlocked: 4);
        // A run can end with time stopped. Restart has to set the scale back to 1, or the new run
        // would begin frozen.
        fx.Host.Clock.TimeScale = 0;
        var before = fx.Requests(0);
        Assert.True(fx.Host.Click("RestartButton"));
        // The click is handled in this frame, which shows the panel. The scene changes in the next
        // one, so the panel is seen first.
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(1f, fx.Host.Clock.TimeScale);
        Assert.Equal(before + 1, fx.Requests(0));
        Assert.NotNull(fx.Live("LoadingCanvas"));
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(SceneNames.Gameplay, fx.Host.Scenes.Current.Name);
        Assert.Equal(4, fx.Host.Store.GetInt(ProgressKeys.Level));
    }

    [Fact]
    public void Main_menu_shows_the_loading_panel_at_once_and_loads_the_menu_two_seconds_of_game_time_later()
    {
        using var fx = new ResultFixture();
        var screen = fx.Open(TimeUp, level: 2);
        fx.Host.Clock.TimeScale = 0.5f;
        screen.mainMenu();
        Assert.Equal(1, fx.Requests(1));
        Assert.NotNull(fx.Live("LoadingCanvas"));

        // At half speed two seconds of game time take 240 frames of 1/60 s.
        fx.Host.RunFrames(238);
        Assert.False(fx.Host.Scenes.HasPendingLoad);
        fx.Host.RunFrames(4);
        Assert.True(fx.Host.Scenes.HasPendingLoad || fx.Host.Scenes.Current.Name == SceneNames.MainMenu);
        fx.Host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, fx.Host.Scenes.Current.Name);
    }

    [Fact]
    public void Rate_now_opens_the_apps_store_page_remembers_the_rating_and_closes_the_dialog()
    {
        using var fx = new ResultFixture();
        fx.Open(Complete, level: 3, unlocked: 3, rateus1: 0);
        Assert.NotNull(fx.Live("RateDialog"));
        Assert.True(fx.Host.Click("RateNowButton"));
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.checkpointrush.game"], fx.Device.Opened);
        // Remembering the rating here is what stops the prompt on later wins, which needs this key
        // at 0.
        Assert.Equal(1, fx.Host.Store.GetInt(ProgressKeys.RateUs));
        Assert.Null(fx.Live("RateDialog"));
        // Closing the dialog must leave the result panel beneath it alone.
        Assert.NotNull(fx.Live("LevelCompletePanel"));
    }

    [Fact]
    public void Later_closes_the_dialog_and_changes_no_key_so_the_prompt_comes_back()
    {
        using var fx = new ResultFixture();
        fx.Open(Complete, level: 6, unlocked: 6, rateus1: 1);
        Assert.True(fx.Host.Click("RateLaterButton"));
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Null(fx.Live("RateDialog"));
        Assert.Empty(fx.Device.Opened);
        Assert.Equal(0, fx.Host.Store.GetInt(ProgressKeys.RateUs));

        // The dialog returns although rateus1 is 1, because this is a win and the rating key is
        // still 0.
        fx.Open(Complete, level: 6, unlocked: 7, rateus1: 1);
        Assert.NotNull(fx.Live("RateDialog"));
    }

    [Theory]
    [InlineData(Complete, "NextButton")]
    [InlineData(Complete + "@10", "RestartButton")]
    [InlineData(Crash, "RestartButton")]
    [InlineData(Short, "RestartButton")]
    [InlineData("", "MenuButton")]
    public void The_focus_starts_on_the_likeliest_choice(string reason, string focused)
    {
        using var fx = new ResultFixture();
        // The suffix carries the level inside the reason, since a row has no column for it. On
        // level 10 the Next button is hidden, so the focus goes to Restart. The other rows use
        // level 2, where no dialog takes the focus.
        var level = reason.EndsWith("@10", StringComparison.Ordinal) ? 10 : 2;
        fx.Open(reason.Split('@')[0], level, unlocked: level);
        Assert.Equal(focused, fx.Host.Ui.Focused?.SceneObject.Name);

        // Enter presses it.
        fx.Host.InputState.Tap(Key.Enter);
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        // Next, Restart and Menu all put up the loading panel, so one check serves every row.
        Assert.NotNull(fx.Live("LoadingCanvas"));
    }

    [Fact]
    public void The_dialog_takes_the_focus_and_gives_it_back_to_next_when_it_closes()
    {
        using var fx = new ResultFixture();
        fx.Open(Complete, level: 3, unlocked: 3, rateus1: 0);
        Assert.Equal("RateLaterButton", fx.Host.Ui.Focused?.SceneObject.Name);
        fx.Host.InputState.Tap(Key.Escape);
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Null(fx.Live("RateDialog"));
        // Escape also means going back to the menu, so an open dialog has to take the key for
        // itself.
        Assert.Null(fx.Live("LoadingCanvas"));
        // The focus returns one frame after the dialog has closed.
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal("NextButton", fx.Host.Ui.Focused?.SceneObject.Name);
    }

    [Theory]
    [InlineData(Complete)]
    [InlineData(TimeUp)]
    [InlineData("")]
    public void Escape_is_the_way_back_to_the_main_menu(string reason)
    {
        using var fx = new ResultFixture();
        // Level 2 brings up no rating dialog, so Escape reaches the screen itself.
        fx.Open(reason, level: 2, unlocked: 2);
        fx.Host.InputState.Tap(Key.Escape);
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.NotNull(fx.Live("LoadingCanvas"));
        // A request on sequence 1 shows that Escape took the main menu path and not that of
        // Restart.
        Assert.Equal(1, fx.Requests(1));
    }

    [Fact]
    public void Every_panel_offers_restart_and_main_menu_and_only_the_win_offers_next()
    {
        using var fx = new ResultFixture();
        // No frame is needed, because all the panels exist once the scene is loaded and are merely
        // hidden.
        fx.Open(Complete, level: 2, unlocked: 2, firstFrame: false);
        foreach (var name in Panels)
        {
            var panel = fx.Host.Scenes.FindObject(name)!;
            Assert.NotNull(panel.FindDescendant("RestartButton"));
            Assert.NotNull(panel.FindDescendant("MenuButton"));
            Assert.Equal(name == "LevelCompletePanel", panel.FindDescendant("NextButton") is not null);
        }
    }
}

public class StorePageTests
{
    /// <summary>
    /// The base must be https with a host and nothing after it but an optional slash. The id needs
    /// non-empty parts between its dots, and an ampersand is refused because it would add a second
    /// query parameter. Anything else, a null base included, gives null.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com", "com.checkpointrush.game", "https://play.google.com/store/apps/details?id=com.checkpointrush.game")]
    [InlineData("https://store.example.org/", "a.b_c.D9", "https://store.example.org/store/apps/details?id=a.b_c.D9")]
    [InlineData("http://play.google.com", "com.checkpointrush.game", null)]
    [InlineData("play.google.com", "com.checkpointrush.game", null)]
    [InlineData("https://play.google.com/apps", "com.checkpointrush.game", null)]
    [InlineData("https://play.google.com?x=1", "com.checkpointrush.game", null)]
    [InlineData("https://play.google.com", "", null)]
    [InlineData("https://play.google.com", "com..game", null)]
    [InlineData("https://play.google.com", "com.game&id=other", null)]
    [InlineData(null, "com.checkpointrush.game", null)]
    public void The_store_page_is_an_https_address_with_the_package_id(string? store, string? id, string? page) =>
        Assert.Equal(page, StorePage.For(store, id));

    /// <summary>
    /// The address of this build passes through the same rules, so a wrong setting shows up here
    /// and not when a player presses the button.
    /// </summary>
    [Fact]
    public void This_build_names_an_https_store_page() =>
        Assert.StartsWith("https://", StorePage.App, StringComparison.Ordinal);
}

public class FirstUnlockTests
{
    /// <summary>
    /// A store that already has a level unlocked is left as it is and gets no marker; just the
    /// change from 0 to 1 writes one.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "1 0")]
    [InlineData(1, 1, "")]
    [InlineData(4, 4, "")]
    public void Only_a_store_with_nothing_unlocked_gets_level_1(int before, int after, string marker)
    {
        using var host = new GameHost();
        host.Store.SetInt(ProgressKeys.UnlockedLevel, before);
        FirstUnlock.Apply(host.Store);
        Assert.Equal(after, host.Store.GetInt(ProgressKeys.UnlockedLevel));
        Assert.Equal(marker, host.Store.GetString(ProgressKeys.FirstUnlock));
    }
}
