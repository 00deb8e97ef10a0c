/*
 * Lays out the opening menu on a canvas that Build has already made and binds its buttons to a
 * MainMenu component. MainMenuScreen adds the left-hand column and calls RateDialog, ControlPanel
 * and ExitDialog, which build their dialogs hidden through the shared Dialog helper. The links go
 * both ways: buttons hold delegates to MainMenu's methods, while MainMenu receives the dialogs and
 * tick marks through its fields. The menu's click clip and page texts are read during building, so
 * they must be set beforehand.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>The menu scene's first screen: the main menu with its controls, rate and exit dialogs.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// The panel must already carry a UiCanvas, because the Play button is made that canvas's
    /// default at the end.
    /// </summary>
    private static void MainMenuScreen(Scene scene, SceneObject panel, MainMenu menu)
    {
        // Anchored to the left edge over the full height, so it is 470 units wide whatever the
        // window's size.
        var column = UiKit.Panel(scene, panel, "MenuColumn", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), OffsetMax = new Vector2(470, 0) }, Strip, roundness: 0);
        UiKit.Label(scene, column, "Title", TopLeft(new Vector2(40, Top + 20), new Vector2(420, 70)), "CHECKPOINT", 60, Palette.Accent, TextAlign.Left, shadow: true);
        UiKit.Label(scene, column, "Title2", TopLeft(new Vector2(40, Top + 82), new Vector2(420, 70)), "RUSH", 60, Palette.Accent, TextAlign.Left, shadow: true);
        UiKit.Label(scene, column, "Tagline", TopLeft(new Vector2(42, Top + 150), new Vector2(420, 36)), "Beat the clock. Reach the end.", 24, Palette.TextDim, TextAlign.Left);
        Coins(scene, panel, "MenuCoins", out var coins);
        // Coins hands back the text it created, which starts at "0"; BalanceLabel gets that same
        // text object.
        panel.Add(new BalanceLabel { Label = coins });

        var play = UiKit.Button(scene, column, "PlayButton", TopLeft(new Vector2(40, 250), new Vector2(390, 92)), "Play", menu.Play, color: Palette.Go, fontSize: 40);
        play.GetComponent<UiButton>()!.Sprite = "play";
        // The delegate is bound to the menu object, not to the panel, so it can be made here
        // although OpenControlSettPanel is filled further down.
        var controls = UiKit.Button(scene, column, "ControlsButton", TopLeft(new Vector2(40, 366), new Vector2(190, 66)), "Controls", menu.OpenControlSettingPanel, fontSize: 28);
        UiKit.Button(scene, column, "SettingsButton", TopLeft(new Vector2(240, 366), new Vector2(190, 66)), "Settings", SettingsPanel.Add(scene, SettingsLayer).Open, fontSize: 28);
        // The dialog has to exist before its opener, which takes it as Target. The opener sits on
        // the main panel, since the dialog itself starts hidden.
        var rateDialog = RateDialog(scene, panel, menu);
        var rateOpen = panel.Add(new ShowHide { Target = rateDialog });
        UiKit.Button(scene, column, "RateButton", TopLeft(new Vector2(40, 450), new Vector2(390, 66)), "Rate us", OpenWithClick(menu, rateOpen), fontSize: 30);
        // An empty page text leaves the button out. Places are fixed, so without this one "Follow
        // us" stays at y 618 and the space from 534 to 600 is left bare.
        if (menu.DeveloperPage.Length > 0)
        {
            UiKit.Button(scene, column, "MoreGamesButton", TopLeft(new Vector2(40, 534), new Vector2(390, 66)), "More games", menu.MoreAppsButton, fontSize: 30);
        }

        if (menu.SocialPage.Length > 0)
        {
            UiKit.Button(scene, column, "SocialButton", TopLeft(new Vector2(40, 618), new Vector2(390, 66)), "Follow us", menu.FacebookButton, fontSize: 30);
        }

        // Both anchors are the bottom-right corner, so the offsets alone give the box: 640 - 30 =
        // 610 wide and 54 - 20 = 34 high.
        UiKit.Label(scene, panel, "MenuHint", new UiRect { AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), OffsetMin = new Vector2(-640, -54), OffsetMax = new Vector2(-30, -20) }, "Arrows or Tab to choose · Enter to press · Esc to quit", 22, Palette.TextDim, TextAlign.Right, shadow: true);
        panel.GetComponent<UiCanvas>()!.DefaultButton = play.GetComponent<UiButton>();
        _ = controls;
        VersionLine(scene, column);

        menu.OpenControlSettPanel = ControlPanel(scene, panel, menu);
        menu.exitdialoge = ExitDialog(scene, panel, menu);
    }

    // The program's version, small in the column's bottom corner, below its last button.
    private static void VersionLine(Scene scene, SceneObject column)
    {
        // With no GameVersion registered the pattern does not match and the column simply has no
        // version line.
        if (scene.Host.Registry.Get<GameVersion>() is { } version)
        {
            UiKit.Label(scene, column, "VersionLabel", BottomLeft(new Vector2(42, 10), new Vector2(390, 24)), "Version " + version.Text, 18, Palette.TextDim, TextAlign.Left);
        }
    }

    /// <summary>
    /// Gives the opener the menu's clip now, at build time, so a clip assigned to the menu later
    /// would not reach it.
    /// </summary>
    private static Action OpenWithClick(MainMenu menu, ShowHide opener)
    {
        opener.click = menu.click;
        return opener.Open;
    }

    /// <summary>
    /// Builds the three-way control choice with a tick on the stored one, and hands the ticks to
    /// the menu. The caller keeps the returned dialog as the menu's panel to open.
    /// </summary>
    private static SceneObject ControlPanel(Scene scene, SceneObject panel, MainMenu menu)
    {
        var (dialog, box) = Dialog(scene, panel, "ControlSettingsPanel", PanelLayer, 860, 460, "Driving controls");
        // The order is a contract: entry i stands for the stored value i + 1 and for the menu's
        // TickImage(i + 1). Reordering the entries would put the ticks on the wrong choices.
        var choices = new (string Name, string Label, string Sprite, Action Pick)[]
        {
            ("ButtonsChoice", "Pedals and arrows", "pedal-gas", menu.SelectButtonCont),
            ("WheelChoice", "Steering wheel", "steering-wheel", menu.SelectStearingCont),
            ("TiltChoice", "Tilt (mouse)", "arrow-right", menu.SelectTiltCont),
        };
        var stored = scene.Host.Store.GetInt(ProgressKeys.MyControl);
        var ticks = new SceneObject[3];
        UiButton? first = null;
        for (var i = 0; i < choices.Length; i++)
        {
            var c = choices[i];
            // Centres fall at x -250, 0 and 250; with a width of 230 that leaves 20 between
            // neighbours.
            var b = UiKit.Button(scene, box, c.Name, UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(230, 190), new Vector2(-250 + (i * 250), -10)), "", c.Pick, color: Palette.Deep);
            var button = b.GetComponent<UiButton>()!;
            first ??= button;
            var icon = scene.Create(c.Name + "Icon", b);
            icon.Add(UiRect.At(new Vector2(0.5f, 0.4f), new Vector2(96, 96)));
            icon.Add(new UiImage { Color = Rgba.Transparent, Sprite = c.Sprite });
            icon.GetComponent<UiImage>()!.Color = Palette.Text;
            UiKit.Label(scene, b, c.Name + "Label", UiRect.At(new Vector2(0.5f, 0.84f), new Vector2(220, 36)), c.Label, 24, Palette.Text);
            var tick = scene.Create("TickImage" + (i + 1), b);
            tick.Add(UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(48, 48), new Vector2(-8, 8)));
            tick.Add(new UiImage { Color = Palette.Go, Sprite = "tick", Roundness = 1f });
            // Exactly one tick starts shown. A stored 2 ticks the wheel (i = 1); a value outside 1
            // to 3, such as 0, falls back to the first choice.
            tick.SetShown(stored == i + 1 || (stored is < 1 or > 3 && i == 0));
            ticks[i] = tick;
        }

        menu.TickImage1 = ticks[0];
        menu.TickImage2 = ticks[1];
        menu.TickImage3 = ticks[2];
        UiKit.Label(scene, box, "TiltHint", UiRect.At(new Vector2(0.5f, 1f), new Vector2(780, 34), new Vector2(0, -118)), "Tilt steers by where the mouse pointer is across the window.", 22, Palette.TextDim);
        var done = UiKit.Button(scene, box, "ControlsDoneButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(240, 66), new Vector2(0, -58)), "Done", menu.CloseControlSettingPanel, Key.Escape, Palette.Go);
        done.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        // The default is the first choice, whichever one is ticked; Done is reached by Escape or
        // the pad's East button.
        dialog.GetComponent<UiCanvas>()!.DefaultButton = first;
        return dialog;
    }

    /// <summary>
    /// Stores the dialog in the menu itself as well as returning it, because the caller needs it as
    /// the target of the "Rate us" opener.
    /// </summary>
    private static SceneObject RateDialog(Scene scene, SceneObject panel, MainMenu menu)
    {
        var (dialog, box) = Dialog(scene, panel, "RateUsDialog", DialogLayer, 660, 330, "Enjoying Checkpoint Rush?");
        UiKit.Label(scene, box, "RateText", UiRect.At(new Vector2(0.5f, 0.42f), new Vector2(600, 50)), "Give it five stars on the store.", 28, Palette.Text);
        for (var i = 0; i < 5; i++)
        {
            var star = scene.Create("Star" + i, box);
            // The five centres run from x -100 to 100 in steps of 50, so the row is centred in the
            // box.
            star.Add(UiRect.At(new Vector2(0.5f, 0.6f), new Vector2(40, 40), new Vector2(-100 + (i * 50), 0)));
            star.Add(new UiImage { Color = Palette.Accent, Sprite = "star" });
        }

        // A second ShowHide with the same target as the opener on the main panel: that one's Open
        // and this one's Close work on one dialog.
        var closer = dialog.Add(new ShowHide { Target = dialog, click = menu.click });
        var later = UiKit.Button(scene, box, "RateLaterButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(220, 66), new Vector2(-130, -56)), "Later", closer.Close, Key.Escape, Palette.Deep);
        later.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, box, "RateNowButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(220, 66), new Vector2(130, -56)), "Rate now", menu.RateUsButton, color: Palette.Go);
        dialog.GetComponent<UiCanvas>()!.DefaultButton = later.GetComponent<UiButton>();
        menu.RateUSDialog = dialog;
        return dialog;
    }

    /// <summary>
    /// Closing goes through the menu's own No handler, not through a ShowHide as in the rate
    /// dialog. Its layer, 40, puts it above the rate and control dialogs.
    /// </summary>
    private static SceneObject ExitDialog(Scene scene, SceneObject panel, MainMenu menu)
    {
        var (dialog, box) = Dialog(scene, panel, "ExitDialog", ExitLayer, 600, 280, "Quit the game?");
        UiKit.Label(scene, box, "ExitText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(540, 44)), "Your progress is saved.", 26, Palette.TextDim);
        var no = UiKit.Button(scene, box, "ExitNoButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(-120, -56)), "No", menu.ExitDialogNoButton, Key.Escape, Palette.Deep);
        no.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, box, "ExitYesButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(120, -56)), "Yes", menu.ExitDialogYesButton, color: Palette.Stop);
        // No is the default as well as the Escape and East answer, so quitting takes a deliberate
        // move to Yes.
        dialog.GetComponent<UiCanvas>()!.DefaultButton = no.GetComponent<UiButton>();
        return dialog;
    }
}
