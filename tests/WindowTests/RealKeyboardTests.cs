namespace CheckpointRush.WindowTests;

/// <summary>
/// Keys typed on the real window through the X server: xdotool presses and releases a key at once, so
/// each tap is over before the next frame reads the keyboard, the quickest tap a player can make.
/// </summary>
public sealed class RealKeyboardTests
{
    private const string Saved = "Screenshot saved to ";

    [RealKeyboardFact]
    public void Every_quick_tap_of_F12_on_the_main_menu_saves_a_screenshot()
    {
        using var folder = new TempFolder();
        using var keyboard = RealKeyboard.Start();
        using var game = new RunningGame(keyboard.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        keyboard.Focus("Checkpoint Rush");

        // Each tap waits for the one before to be saved, so no two taps fall into one frame (one press
        // a frame, however many taps it saw) even when the machine is slow.
        for (var i = 1; i <= 20; i++)
        {
            keyboard.Tap("F12");
            game.WaitFor(Saved, i, timeoutSeconds: 10);
        }

        Assert.Equal(20, Directory.GetFiles(folder.Path, "screenshot-*.png").Length);
    }

    [RealKeyboardFact]
    public void F12_held_on_the_real_keyboard_saves_one_screenshot_in_the_data_folder_and_nothing_in_the_working_folder()
    {
        // raylib sees the key go down as well as the game does, and has a screen capture of its own.
        using var folder = new TempFolder();
        using var working = new TempFolder();
        using var keyboard = RealKeyboard.Start();
        using var game = new RunningGame(keyboard.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"], working.Path);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        keyboard.Focus("Checkpoint Rush");

        keyboard.Hold("F12", 300);
        game.WaitFor(Saved, timeoutSeconds: 10);
        Thread.Sleep(1000);

        Assert.Single(Directory.GetFiles(folder.Path, "screenshot*.png"));
        Assert.Empty(Directory.GetFileSystemEntries(working.Path));
    }

    [RealKeyboardFact]
    public void A_tap_of_Enter_confirms_the_objective_and_a_tap_of_Escape_opens_the_pause_panel()
    {
        using var folder = new TempFolder();
        using var keyboard = RealKeyboard.Start();
        using var game = new RunningGame(keyboard.Display, ["--data-dir", folder.Path, "--quickstart", "4:4", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Gameplay\" loaded.");
        keyboard.Focus("Checkpoint Rush");

        var objective = Shot(keyboard, game, 1);
        Assert.True(Buttons.LetsGo.Covered(objective) > 0.5, $"the objective panel's \"Let's go!\" button is not on screen: {Buttons.LetsGo.Covered(objective):P0} of it");

        keyboard.Hold("Return", 100);
        var driving = Shot(keyboard, game, 2);
        Assert.True(Buttons.LetsGo.Covered(driving) < 0.1, $"the objective panel stayed open after Enter: {Buttons.LetsGo.Covered(driving):P0} of its button still drawn");
        Assert.True(Buttons.Resume.Covered(driving) < 0.1, "the pause panel opened without Escape");

        keyboard.Hold("Escape", 100);
        var paused = Shot(keyboard, game, 3);
        Assert.True(Buttons.Resume.Covered(paused) > 0.5, $"the pause panel's \"Resume\" button is not on screen after Escape: {Buttons.Resume.Covered(paused):P0} of it");
    }

    [RealKeyboardFact]
    public void An_intro_watched_to_its_end_hands_over_without_a_key()
    {
        // Level 2's fly-over takes about 5 s; a player who only confirms the objective and watches it
        // is not left waiting on a still camera while the clock runs.
        using var folder = new TempFolder();
        using var keyboard = RealKeyboard.Start();
        using var game = new RunningGame(keyboard.Display, ["--data-dir", folder.Path, "--quickstart", "2:1", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Gameplay\" loaded.");
        keyboard.Focus("Checkpoint Rush");

        keyboard.Hold("Return", 100);
        var intro = Shot(keyboard, game, 1);
        Assert.True(Buttons.Skip.Covered(intro) > 0.3, $"the intro's \"Skip intro\" button is not on screen after Enter: {Buttons.Skip.Covered(intro):P0} of it");

        Thread.Sleep(7000);
        var after = Shot(keyboard, game, 2);
        Assert.True(Buttons.Skip.Covered(after) < 0.05, $"the intro still waits for Skip after its fly-over: {Buttons.Skip.Covered(after):P0} of the button drawn");
    }

    [RealKeyboardFact]
    public void Escape_held_like_a_real_press_closes_the_rating_dialog_and_Settings_and_leaves_the_main_menu_showing()
    {
        using var folder = new TempFolder();
        using var keyboard = RealKeyboard.Start();
        using var game = new RunningGame(keyboard.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        keyboard.Focus("Checkpoint Rush");

        // A fresh store greets the player with the rating dialog; Escape held for 100 ms says "Later".
        Thread.Sleep(500);
        keyboard.Hold("Escape", 100);
        var menu = Shot(keyboard, game, 1);
        Assert.False(QuitDialogShown(menu), "Escape on the rating dialog also opened \"Quit the game?\"");
        Assert.True(Buttons.Play.Covered(menu) > 0.4, $"the main menu's Play button is not on screen: {Buttons.Play.Covered(menu):P0} of it");

        // Down to Controls, Right to Settings beside it, Enter.
        keyboard.Hold("Down", 100);
        Thread.Sleep(150);
        keyboard.Hold("Right", 100);
        Thread.Sleep(150);
        keyboard.Hold("Return", 100);
        var settings = Shot(keyboard, game, 2);
        Assert.True(Buttons.Done.Covered(settings) > 0.5, $"Settings did not open: {Buttons.Done.Covered(settings):P0} of its Done button");

        keyboard.Hold("Escape", 100);
        var back = Shot(keyboard, game, 3);
        Assert.True(Buttons.Done.Covered(back) < 0.1, "Escape left Settings open");
        Assert.False(QuitDialogShown(back), "Escape on Settings also opened \"Quit the game?\"");
        Assert.True(Buttons.Play.Covered(back) > 0.4, $"the main menu is not showing after Settings closed: {Buttons.Play.Covered(back):P0} of Play");
    }

    /// <summary>Whether the quit dialog's yellow frame stands on its left edge, mid-screen.</summary>
    private static bool QuitDialogShown(Png.Picture picture)
    {
        var yellow = 0;
        for (var y = 260; y < 460; y++)
        {
            for (var x = 334; x < 346; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                if (r > 200 && g > 150 && b < 130)
                {
                    yellow++;
                    break;
                }
            }
        }

        return yellow > 150;
    }

    /// <summary>Taps F12 and reads the screenshot it saves, the <paramref name="nth"/> of the run.</summary>
    private static Png.Picture Shot(RealKeyboard keyboard, RunningGame game, int nth)
    {
        // A moment for the frame to take the previous tap in.
        Thread.Sleep(300);
        keyboard.Tap("F12");
        game.WaitFor(Saved, nth, timeoutSeconds: 30);
        string? path = null;
        var seen = 0;
        foreach (var line in game.Output.Split('\n'))
        {
            var at = line.IndexOf(Saved, StringComparison.Ordinal);
            if (at >= 0 && ++seen == nth)
            {
                path = line[(at + Saved.Length)..].Trim();
            }
        }

        Assert.NotNull(path);
        return Png.Read(path);
    }

    /// <summary>Where the green buttons of the two panels sit in a 1280x720 window.</summary>
    private sealed record Buttons(int X, int Y, int Width, int Height)
    {
        public static readonly Buttons LetsGo = new(530, 475, 220, 50);
        public static readonly Buttons Resume = new(495, 205, 290, 45);
        public static readonly Buttons Done = new(680, 625, 260, 45);
        public static readonly Buttons Play = new(120, 260, 200, 70);
        public static readonly Buttons Skip = new(1040, 630, 200, 50);

        /// <summary>The share of the area drawn in the buttons' green (64, 186, 96).</summary>
        public double Covered(Png.Picture picture)
        {
            var green = 0;
            for (var y = Y; y < Y + Height; y++)
            {
                for (var x = X; x < X + Width; x++)
                {
                    var (r, g, b) = picture.Pixel(x, y);
                    if (Math.Abs(r - 64) < 24 && Math.Abs(g - 186) < 24 && Math.Abs(b - 96) < 24)
                    {
                        green++;
                    }
                }
            }

            return (double)green / (Width * Height);
        }
    }
}
