/*
 * Puts the driving display, the objective and pause panels and the loading screen on separate
 * canvases, and ties them to one HudCameraScript. Build does the wiring in both directions:
 * buttons get delegates to the HUD's operations, and the HUD's fields get the texts and panels it
 * works on. The private methods build one panel or widget apiece, and the panels come back hidden.
 * The score pop-ups are the exception to the wiring, since they go back to the caller instead of
 * into the HUD.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>Builds the play scene's head-up display widgets and wires them to the HUD component.</summary>
public static class PlayHud
{
    /// <summary>Layer of the driving HUD.</summary>
    public const int HudLayer = 10;

    /// <summary>Layer of the pause panel and the objective panel, which take the input while shown.</summary>
    public const int PanelLayer = 20;

    /// <summary>Layer of the loading panel, over everything of the scene.</summary>
    public const int LoadingLayer = 30;

    /// <summary>
    /// Creates the widgets, fills the HUD's text and panel settings, and binds the buttons to its
    /// operations. <paramref name="objectiveText"/> describes the chosen level's goal.
    /// </summary>
    /// <returns>The two score pop-ups, for the vehicle's score counter: the football one and the bottle/box/marker one.</returns>
    public static (SceneObject Football, SceneObject Smash) Build(Scene scene, HudCameraScript hud, string levelTitle, string objectiveText)
    {
        // The driving display keeps clear of a banner by moving its corner widgets in from it.
        var canvas = UiKit.Canvas(scene, "HudCanvas", HudLayer, arrowNavigation: false, bands: ReservedBands.Inset);

        // Clock, top left.
        var clock = UiKit.Panel(scene, canvas, "ClockPanel", UiRect.Pinned(Vector2.Zero, Vector2.Zero, new Vector2(230, 72), new Vector2(20, 20)), Palette.Panel, 0.4f, Palette.PanelEdge);
        // The caption has the left 38 percent of the 230 wide panel and the time the rest, so both
        // scale if the panel's size changes.
        UiKit.Label(scene, clock, "ClockCaption", new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0.38f, 1) }, "TIME", 22, Palette.TextDim);
        // Empty until something writes to hud.timeRemaning; no time is worked out here.
        hud.timeRemaning = UiKit.Label(scene, clock, "TimeRemaining", new UiRect { AnchorMin = new Vector2(0.36f, 0), AnchorMax = new Vector2(1, 1), OffsetMax = new Vector2(-12, 0) }, "", 40, Palette.Text, TextAlign.Right).GetComponent<UiText>();

        // Score, top centre: the run's score and "/" with the required score.
        var score = UiKit.Panel(scene, canvas, "ScorePanel", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(260, 72), new Vector2(0, 20)), Palette.Panel, 0.4f, Palette.PanelEdge);
        UiKit.Label(scene, score, "ScoreCaption", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.36f, 1) }, "SCORE", 22, Palette.TextDim);
        // Right-aligned and ending at 70 percent of the panel, exactly where the required score
        // begins left-aligned, so the two read as one figure such as "0/0" however many digits
        // they have.
        hud.scoreshow = UiKit.Label(scene, score, "Score", new UiRect { AnchorMin = new Vector2(0.34f, 0), AnchorMax = new Vector2(0.7f, 1) }, "0", 40, Palette.Accent, TextAlign.Right).GetComponent<UiText>();
        hud.totalpoints = UiKit.Label(scene, score, "RequiredScore", new UiRect { AnchorMin = new Vector2(0.7f, 0), AnchorMax = new Vector2(1, 1), OffsetMax = new Vector2(-10, 0) }, "/0", 30, Palette.Text, TextAlign.Left).GetComponent<UiText>();

        // Pause and reset, top right.
        var pause = UiKit.Button(scene, canvas, "PauseButton", UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(72, 72), new Vector2(-20, 20)), "", hud.PauseButton, Key.Escape);
        // Escape, P and the pad's Start are also what Resume uses in the pause panel, so the same
        // key pauses and resumes. Change them in both places.
        pause.GetComponent<UiButton>()!.Sprite = "pause";
        pause.GetComponent<UiButton>()!.PadShortcut = PadButton.Start;
        pause.GetComponent<UiButton>()!.AltShortcut = Key.P;
        // Pause covers 20 to 92 from the right edge, so an offset of 104 leaves a gap of 12. At 28
        // down and 56 high its middle lines up with that of Pause, at 56.
        UiKit.Button(scene, canvas, "ResetButton", UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(130, 56), new Vector2(-104, 28)), "Reset", hud.ResetCar1, Key.Backspace, Palette.AccentDark, 24);

        // Score pop-ups under the score panel.
        var football = Popup(scene, canvas, "FootballFeedback", "+10", new Vector2(-70, 110));
        // Both pop-ups start 110 down, 18 below the score panel's lower edge at 20 + 72 = 92, on
        // either side of the centre.
        var smash = Popup(scene, canvas, "SmashFeedback", "Smash!", new Vector2(70, 110));

        // Countdown text and the skip button of the intro.
        var go = UiKit.Label(scene, canvas, "GoText", UiRect.Centered(600, 200, new Vector2(0, -60)), "3", 150, Palette.Accent, shadow: true);
        // Hidden through its scene object, while the HUD gets the text component; the skip button
        // below is handed over as a scene object.
        go.Hide();
        hud.GoText = go.GetComponent<UiText>();
        var skip = UiKit.Button(scene, canvas, "SkipButton", UiRect.Pinned(new Vector2(1, 1), new Vector2(1, 1), new Vector2(220, 70), new Vector2(-30, -30)), "Skip intro", hud.Skip, Key.Enter, Palette.Go);
        // Enter and the pad's South button also press the objective panel's button, which lies on
        // a modal canvas in a higher layer.
        skip.GetComponent<UiButton>()!.PadShortcut = PadButton.South;
        skip.Hide();
        hud.skipbutton = skip;

        hud.objective = ObjectivePanel(scene, hud, levelTitle, objectiveText);
        // Settings open from the pause panel, so their layer is 20 + 5 = 25: in front of the pause
        // panel and still behind the loading panel at 30.
        hud.pauseMenu = PausePanel(scene, hud, SettingsPanel.Add(scene, PanelLayer + 5));
        hud.Loading = LoadingPanel(scene);
        SaveNotice.Add(scene, SaveNotice.UnderClock);
        // The caller has to pass these on to the score counter; the HUD keeps no reference to
        // them.
        return (football, smash);
    }

    /// <summary>
    /// Makes a hidden label with a fixed text, placed from the top centre, so whoever shows it has
    /// no text to set.
    /// </summary>
    private static SceneObject Popup(Scene scene, SceneObject canvas, string name, string text, Vector2 offset)
    {
        var label = UiKit.Label(scene, canvas, name, UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(180, 60), offset), text, 44, Palette.Accent, shadow: true);
        label.Hide();
        return label;
    }

    /// <summary>
    /// Shows the level's goal with a single button, which is both the canvas's default and bound to
    /// Enter and South. Both texts are fixed when the panel is built.
    /// </summary>
    private static SceneObject ObjectivePanel(Scene scene, HudCameraScript hud, string levelTitle, string objectiveText)
    {
        var layer = UiKit.Canvas(scene, "ObjectiveCanvas", PanelLayer, modal: true, bands: ReservedBands.Fit);
        UiKit.Panel(scene, layer, "Dim", UiRect.Fill(), Palette.Night.WithAlpha(150), 0);
        var panel = UiKit.Panel(scene, layer, "ObjectivePanel", UiRect.Centered(720, 420), Palette.Panel, 0.12f, Palette.PanelEdge);
        UiKit.Label(scene, panel, "ObjectiveTitle", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(640, 70), new Vector2(0, 24)), levelTitle, 48, Palette.Accent);
        var text = UiKit.Label(scene, panel, "ObjectiveText", UiRect.Centered(620, 170, new Vector2(0, -10)), objectiveText, 30, Palette.Text);
        // The goal can be longer than the 620 wide box, so its lines are broken to fit.
        text.GetComponent<UiText>()!.Wrap = true;
        var ok = UiKit.Button(scene, panel, "ObjectiveOk", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(260, 76), new Vector2(0, -30)), "Let's go!", hud.ok, Key.Enter, Palette.Go, 34);
        ok.GetComponent<UiButton>()!.PadShortcut = PadButton.South;
        layer.GetComponent<UiCanvas>()!.DefaultButton = ok.GetComponent<UiButton>();
        // Starts hidden; the caller stores the returned canvas in hud.objective, through which it
        // can be shown.
        layer.Hide();
        return layer;
    }

    /// <summary>
    /// The settings screen is passed in because it has to exist before the Settings button can bind
    /// to its Open.
    /// </summary>
    private static SceneObject PausePanel(Scene scene, HudCameraScript hud, Frontend.SettingsScreen settings)
    {
        var layer = UiKit.Canvas(scene, "PauseCanvas", PanelLayer, modal: true, bands: ReservedBands.Fit);
        UiKit.Panel(scene, layer, "Dim", UiRect.Fill(), Palette.Night.WithAlpha(160), 0);
        var panel = UiKit.Panel(scene, layer, "PausePanel", UiRect.Centered(560, 560), Palette.Panel, 0.1f, Palette.PanelEdge);
        UiKit.Label(scene, panel, "PauseTitle", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(480, 70), new Vector2(0, 20)), "Paused", 52, Palette.Accent);
        UiKit.Button(scene, panel, "SettingsButton", UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(140, 48), new Vector2(-16, 16)), "Settings", settings.Open, fontSize: 22);
        // The main buttons have centres at -130, -45 and 40: steps of 85 for a height of 70, so 15
        // between them.
        var resume = UiKit.Button(scene, panel, "ResumeButton", UiRect.Centered(320, 70, new Vector2(0, -130)), "Resume", hud.resumeFunction, Key.Escape, Palette.Go);
        resume.GetComponent<UiButton>()!.PadShortcut = PadButton.Start;
        resume.GetComponent<UiButton>()!.AltShortcut = Key.P;
        // Resume is the default, so confirming straight after pausing goes on with the run instead
        // of restarting or leaving it.
        layer.GetComponent<UiCanvas>()!.DefaultButton = resume.GetComponent<UiButton>();
        UiKit.Button(scene, panel, "RestartButton", UiRect.Centered(320, 70, new Vector2(0, -45)), "Restart", hud.restart, Key.R);
        UiKit.Button(scene, panel, "MenuButton", UiRect.Centered(320, 70, new Vector2(0, 40)), "Main menu", hud.Menu, Key.M, Palette.AccentDark);

        UiKit.Label(scene, panel, "ControlsCaption", UiRect.Centered(480, 40, new Vector2(0, 115)), "On-screen driving controls", 24, Palette.TextDim);
        // Offers two choices where the main menu's panel has three: tilt has no button here. Tick
        // 1 goes with the buttons and tick 2 with the wheel, the same numbering as in that panel.
        var buttons = UiKit.Button(scene, panel, "ControlButtons", UiRect.Centered(220, 62, new Vector2(-120, 180)), "Buttons", hud.SelectButtonCont, fontSize: 26);
        var wheel = UiKit.Button(scene, panel, "ControlWheel", UiRect.Centered(220, 62, new Vector2(120, 180)), "Wheel", hud.SelectStearingCont, fontSize: 26);
        // Both ticks are created showing and the stored choice is not read here, so which one
        // stays visible depends on later calls to SetShown or Hide through these fields.
        hud.TickImage1 = Tick(scene, buttons, "TickImage1");
        hud.TickImage2 = Tick(scene, wheel, "TickImage2");
        layer.Hide();
        return layer;
    }

    /// <summary>
    /// The tick is a child of the button and pinned to its left edge, so it follows the button if
    /// that is moved.
    /// </summary>
    private static SceneObject Tick(Scene scene, SceneObject button, string name)
    {
        var tick = UiKit.Panel(scene, button, name, UiRect.Pinned(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(12, 0)), Palette.Go, 1f);
        tick.GetComponent<UiImage>()!.Sprite = "tick";
        return tick;
    }

    /// <summary>
    /// Unlike the menu's loading panel it has no progress bar and hides itself before returning.
    /// </summary>
    private static SceneObject LoadingPanel(Scene scene)
    {
        var layer = UiKit.Canvas(scene, "LoadingCanvas", LoadingLayer, modal: true);
        UiKit.Panel(scene, layer, "LoadingBackground", UiRect.Fill(), Palette.Night, 0);
        UiKit.Label(scene, layer, "LoadingText", UiRect.Centered(600, 80), "Loading…", 48, Palette.Text);
        layer.Hide();
        return layer;
    }
}
