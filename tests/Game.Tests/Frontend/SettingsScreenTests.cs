/*
 * Drives the settings screen with simulated clicks, key taps and pad buttons, then checks the
 * texts on screen, the player's options and the state of the running game. Most tests go through
 * Fixture, which starts a level, confirms the objective, pauses and opens the settings, so a test
 * begins with the screen already up. Its Click and Tap run one frame after the input, so the
 * assertions that follow see the result. The main menu test builds a host of its own, because
 * there the screen is reached without a run.
 */
using CheckpointRush.AdSdk;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

/// <summary>The settings screen opened from the pause panel, driven as a player would.</summary>
public class SettingsScreenTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Walks the player's way to the settings, one frame after each step so that the next
        /// button is live when it is clicked. Each click is asserted, so a broken step fails here
        /// and not later as a missing settings row.
        /// </summary>
        public Fixture(PlayerOptions? options = null)
        {
            Options = options ?? new PlayerOptions();
            // Counts the calls that report changed options. It overwrites an Applied handler
            // already set on the options a test passes in.
            Options.Applied = _ => Applied++;
            Host = new GameHost();
            GameApp.Install(Host, new GameStartOptions { AdsEnabled = false, Options = Options });
            // Level and vehicle go into the store before the scene is loaded, so that the run
            // starts with them.
            Host.Store.SetInt(ProgressKeys.Level, 4);
            Host.Store.SetInt(ProgressKeys.Vehicle, 1);
            Host.Scenes.Load(SceneNames.Gameplay);
            Host.Frame(Frame);
            Assert.True(Host.Click("ObjectiveOk"));
            Host.Frame(Frame);
            Assert.True(Host.Click("PauseButton"));
            Host.Frame(Frame);
            Assert.True(Host.Click("SettingsButton"));
            Host.Frame(Frame);
        }

        public GameHost Host { get; }

        public PlayerOptions Options { get; }

        public int Applied { get; private set; }

        /// <summary>
        /// Reads a live object only; a hidden or missing one gives null and the test fails on the
        /// dereference.
        /// </summary>
        public string Text(string name) => Host.Scenes.FindLiveObject(name)!.GetComponent<UiText>()!.Text;

        public void Click(string name)
        {
            Assert.True(Host.Click(name), name + " cannot be pressed");
            Host.Frame(Frame);
        }

        public void Tap(Key key)
        {
            Host.InputState.Tap(key);
            Host.Frame(Frame);
        }

        /// <summary>
        /// Turns a caption into the row's index, which is also the suffix of that row's objects:
        /// "Window size" at index 4 has Value4, Less4 and More4. Tests look the index up so that
        /// they survive a reordering of the rows.
        /// </summary>
        public int Row(string caption)
        {
            var rows = Host.Scenes.FindComponent<SettingsScreen>()!.Rows;
            for (var i = 0; i < rows.Count; i++)
            {
                if (rows[i].Caption == caption)
                {
                    return i;
                }
            }

            // Throwing names the unknown caption at once, where a -1 would only surface as a
            // missing "Value-1".
            throw new InvalidOperationException("no row " + caption);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Two rows press against the end of a range: "Master volume" stays at 100 % on More and
    /// "Window size" at 1280 x 720 on Less. Even then Applied must be called exactly once. The
    /// quality row also loses its "(auto)" mark once the player has stepped it.
    /// </summary>
    [Theory]
    [InlineData("Master volume", "More", "100 %", "100 %")]
    [InlineData("Master volume", "Less", "100 %", "90 %")]
    [InlineData("Effects volume", "Less", "100 %", "90 %")]
    [InlineData("Engine volume", "Less", "100 %", "90 %")]
    [InlineData("Window", "More", "Windowed", "Full screen")]
    [InlineData("Window size", "More", "1280 x 720", "1366 x 768")]
    [InlineData("Window size", "Less", "1280 x 720", "1280 x 720")]
    [InlineData("Vertical sync", "Less", "On", "Off")]
    [InlineData("Quality", "Less", "High (auto)", "Medium")]
    [InlineData("Ads", "More", "On", "Off")]
    [InlineData("Ghost", "Less", "On", "Off")]
    [InlineData("HUD size", "More", "100 %", "110 %")]
    [InlineData("Speed in", "More", "km/h", "mph")]
    [InlineData("Course map", "Less", "On", "Off")]
    public void Each_line_steps_its_value_on_screen_and_is_kept_at_once(string caption, string button, string before, string after)
    {
        using var f = new Fixture();
        var row = f.Row(caption);
        Assert.Equal(before, f.Text("Value" + row));
        f.Click(button + row);
        Assert.Equal(after, f.Text("Value" + row));
        Assert.Equal(1, f.Applied);
    }

    [Fact]
    public void The_screen_lies_over_the_pause_panel_and_Escape_closes_it_back_to_the_panel()
    {
        using var f = new Fixture();
        Assert.True(f.Host.Ui.ModalActive);
        f.Tap(Key.Escape);
        Assert.Null(f.Host.Scenes.FindLiveObject("SettingsPanel"));
        Assert.NotNull(f.Host.Scenes.FindLiveObject("PausePanel"));
        // A time scale of zero shows that closing the settings has not resumed the paused run.
        Assert.Equal(0f, f.Host.Clock.TimeScale);
    }

    [Fact]
    public void Quality_ads_and_HUD_size_take_effect_in_the_running_game()
    {
        using var f = new Fixture();
        var clock = f.Host.Scenes.FindObject("ClockPanel")!.GetComponent<UiRect>()!;
        var before = clock.ScreenRect.Width;
        f.Click("More" + f.Row("HUD size"));
        f.Click("More" + f.Row("HUD size"));
        f.Host.Frame(Frame);
        // Two steps take the size from 100 % over 110 % to 120 %, hence 1.2 times the first width,
        // compared to one decimal place.
        Assert.Equal(before * 1.2f, clock.ScreenRect.Width, 1);

        f.Click("Less" + f.Row("Quality"));
        f.Click("Less" + f.Row("Quality"));
        // Two steps down from High pass Medium and end at Low, and the renderer must already carry
        // Low's draw distance.
        Assert.Equal(QualityPresets.DrawDistance(QualityLevel.Low), f.Host.Rendering.DrawDistance);
        Assert.False(f.Host.Rendering.Shadows);
        Assert.True(f.Options.QualityChosen);

        // The fixture installs the game with ads off although the Ads row itself starts at "On",
        // so the option and the run disagree here.
        Assert.False(AdPlatform.For(f.Host).Enabled, "this run started with ads off");
        f.Click("Less" + f.Row("Master volume"));
        Assert.False(AdPlatform.For(f.Host).Enabled, "another line leaves the run's ads alone");
        // The first click turns the option from On to Off, the second back to On. Only stepping
        // this row carries the option over to the running ad platform.
        f.Click("More" + f.Row("Ads"));
        f.Click("More" + f.Row("Ads"));
        Assert.True(AdPlatform.For(f.Host).Enabled);
    }

    [Fact]
    public void A_key_is_bound_by_pressing_it_Escape_keeps_the_old_one_and_reset_brings_the_shipped_keys_back()
    {
        using var f = new Fixture();
        f.Click("DrivingKeysButton");
        Assert.Equal("W", BindingText(f, "BindAccelerate0"));

        f.Click("BindAccelerate0");
        // The raw host click is used because it must return false; the fixture's Click would
        // assert that it succeeds.
        Assert.False(f.Host.Click("KeysBack"), "the screen's buttons wait while a key is awaited");
        f.Tap(Key.I);
        Assert.Equal(Key.I, f.Options.Keys.KeyOf(DrivingAction.Accelerate, 0));
        Assert.Equal("I", BindingText(f, "BindAccelerate0"));

        // A key that is someone else's swaps with it.
        f.Click("BindReverse0");
        f.Tap(Key.I);
        Assert.Equal("I", BindingText(f, "BindReverse0"));
        // Reverse held S until it took I, so S is what Accelerate receives in the swap.
        Assert.Equal("S", BindingText(f, "BindAccelerate0"));

        // Escape keeps the key; a key with another job is refused and says so.
        f.Click("BindSteerLeft0");
        f.Tap(Key.Escape);
        Assert.Equal("A", BindingText(f, "BindSteerLeft0"));
        // Escape ends only the wait for a key; the keys page itself stays open.
        Assert.NotNull(f.Host.Scenes.FindLiveObject("KeysPage"));
        f.Click("BindSteerLeft0");
        f.Tap(Key.P);
        Assert.Equal("A", BindingText(f, "BindSteerLeft0"));
        Assert.Contains("cannot drive", f.Text("KeysHint"), StringComparison.Ordinal);

        // The pad column waits for a pad button; the press that opened it does not count.
        f.Host.Ui.Focus(f.Host.Scenes.FindLiveObject("BindHandBrake2")!.GetComponent<UiButton>());
        // South presses the focused button and so opens the wait. It is released before the check,
        // and West still being bound shows that this press was not taken as the answer.
        f.Host.InputState.SetPadButton(PadButton.South, true);
        f.Host.Frame(Frame);
        f.Host.InputState.SetPadButton(PadButton.South, false);
        f.Host.Frame(Frame);
        Assert.Equal(PadButton.West, f.Options.Keys.PadOf(DrivingAction.HandBrake));
        f.Host.InputState.SetPadButton(PadButton.LeftBumper, true);
        f.Host.Frame(Frame);
        f.Host.InputState.SetPadButton(PadButton.LeftBumper, false);
        Assert.Equal(PadButton.LeftBumper, f.Options.Keys.PadOf(DrivingAction.HandBrake));

        f.Click("ResetKeys");
        Assert.True(f.Options.Keys.AreDefaults);
        Assert.Equal("W", BindingText(f, "BindAccelerate0"));
        Assert.True(f.Applied >= 4);
    }

    [Fact]
    public void The_main_menu_opens_the_same_screen_and_Escape_closes_it_without_asking_to_quit()
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
        host.Store.SetInt(ProgressKeys.RateUs, 1);
        host.Scenes.Load(SceneNames.MainMenu);
        host.RunFrames(3);
        Assert.True(host.Click("SettingsButton"));
        host.Frame(Frame);
        Assert.NotNull(host.Scenes.FindLiveObject("SettingsPanel"));
        Assert.Equal("1280 x 720", host.Scenes.FindLiveObject("Value4")!.GetComponent<UiText>()!.Text);

        host.InputState.Tap(Key.Escape);
        host.RunFrames(2);
        Assert.Null(host.Scenes.FindLiveObject("SettingsPanel"));
        // One Escape press must close the settings only; if the menu reacted to it too, the exit
        // dialog would be up.
        Assert.Null(host.Scenes.FindLiveObject("ExitDialog"));
    }

    /// <summary>
    /// Takes the caption from the button's first child, so the label has to stay first among the
    /// children.
    /// </summary>
    private static string BindingText(Fixture f, string button) =>
        f.Host.Scenes.FindLiveObject(button)!.Children[0].GetComponent<UiText>()!.Text;

    [Fact]
    public void The_data_folder_is_shown_and_its_button_asks_the_program_to_open_it()
    {
        var opened = new List<string>();
        // The opener only records the path it is given, so the test opens no real folder.
        using var f = new Fixture(new PlayerOptions { DataFolder = "/home/player/.local/share/checkpoint-rush", FolderOpener = opened.Add });
        Assert.Equal("/home/player/.local/share/checkpoint-rush", f.Text("DataFolderPath"));
        f.Click("OpenDataFolder");
        Assert.Equal(["/home/player/.local/share/checkpoint-rush"], opened);
    }
}
