using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Result;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// Builds the result scene: a panel for each way a run can end, each saying what happened and what to
/// try, the run's time and coins, the rate dialog and the loading panel, all hidden until the result
/// screen's controller shows them.
/// </summary>
public static class ResultScene
{
    /// <summary>Layer of the backdrop and of the card shown when no known result was stored.</summary>
    public const int BaseLayer = 0;

    /// <summary>Layer of the four result panels, which take the input while shown.</summary>
    public const int PanelLayer = 10;

    /// <summary>Layer of the time and coin figures, over every panel.</summary>
    public const int FiguresLayer = 15;

    /// <summary>Layer of the rate dialog.</summary>
    public const int DialogLayer = 20;

    /// <summary>Layer of the loading panel, over everything.</summary>
    public const int LoadingLayer = 30;

    private static readonly Vector2 CardSize = new(820, 560);
    private static readonly Vector2 ButtonSize = new(236, 74);

    // The top of a failure card's cause line, below the figures and above the buttons.
    private const float CauseTop = 396;

    /// <summary>What one result panel says.</summary>
    /// <param name="Name">The panel object's name.</param>
    /// <param name="Title">The headline.</param>
    /// <param name="What">What happened.</param>
    /// <param name="Tip">What to try.</param>
    /// <param name="Color">The panel's colour.</param>
    public readonly record struct PanelText(string Name, string Title, string What, string Tip, Rgba Color);

    /// <summary>The level-complete panel.</summary>
    public static readonly PanelText LevelComplete = new(
        "LevelCompletePanel", "Level complete!", "You reached the end point with the score the course asked for.",
        string.Create(CultureInfo.InvariantCulture, $"Every completed course pays {Coins.LevelReward} coins. Spend them on new rides in the garage."), Palette.Go);

    /// <summary>The crash panel.</summary>
    public static readonly PanelText Crash = new(
        "CrashPanel", "Crashed!", "Your vehicle went into a hazard and the run ended.",
        "Try: ease off before jumps and sharp bends, and keep clear of water and pits.", Palette.Stop);

    /// <summary>The time-up panel.</summary>
    public static readonly PanelText TimeUp = new(
        "TimeUpPanel", "Time's up!", "The level clock ran out before you reached the end point.",
        "Try: every checkpoint adds 25 seconds. Follow the guide arrow to the next one.", Palette.Stop);

    /// <summary>The mission-incomplete panel.</summary>
    public static readonly PanelText MissionIncomplete = new(
        "MissionIncompletePanel", "Mission incomplete", "The run ended before your score reached the course's target.",
        "Try: knock over footballs, bottles and boxes and drive through the point markers on the way.", Palette.Accent);

    /// <summary>A builder for the result scene; with <paramref name="quitAfterFirstFrame"/> the program quits once the screen has booked the run.</summary>
    public static Action<Scene> Builder(bool quitAfterFirstFrame) => scene =>
    {
        Build(scene);
        if (quitAfterFirstFrame)
        {
            scene.Create("QuitAfterResult").Add(new QuitAfterFirstFrame());
        }
    };

    /// <summary>Fills <paramref name="scene"/> with the result screen.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var controllerObject = scene.Create("GameOverController");
        controllerObject.Add(new AudioSource());
        var controller = new FinalGameOver
        {
            levelCompleteClip = new AudioClip(GameSounds.Complete),
            CrashClip = new AudioClip(GameSounds.Crash),
            LastLevel = GameContent.Of(scene.Host).Levels.Count,
        };

        var fallbackMenu = Backdrop(scene, controller);
        UiButton next;
        (controller.levelComplete, next) = Panel(scene, controller, LevelComplete, withNext: true);
        controller.NextButtonSkip = next.SceneObject;
        (controller.crash, _) = Panel(scene, controller, Crash, withNext: false);
        (controller.timeUp, _) = Panel(scene, controller, TimeUp, withNext: false);
        (controller.missionIncomplete, _) = Panel(scene, controller, MissionIncomplete, withNext: false);
        (controller.timeTxt, controller.earningTxt) = Figures(scene);
        controller.completeTip = controller.levelComplete.FindDescendant(LevelComplete.Name + "Tip")?.GetComponent<UiText>();
        UiButton later;
        (controller.dialog, later) = RateDialog(scene, controller);
        RecordLines(scene);
        controller.loading = LoadingPanel(scene);

        // The coins this screen books may be kept in memory only: the player learns it here, where they are shown.
        SaveNotice.Add(scene);
        LinkNote.Add(scene);

        controllerObject.Add(controller);
        controllerObject.Add(new ResultFocus
        {
            Order =
            [
                next,
                Button(controller.crash, "RestartButton"),
                Button(controller.timeUp, "RestartButton"),
                Button(controller.missionIncomplete, "RestartButton"),
                Button(controller.levelComplete, "RestartButton"),
                fallbackMenu,
            ],
            Dialog = controller.dialog,
            DialogButton = later,
        });
    }

    private static UiButton Button(SceneObject panel, string name) => panel.FindDescendant(name)!.GetComponent<UiButton>()!;

    // The night backdrop, and the card that stands when the store names no known result: it still shows
    // the run's figures and the way back.
    private static UiButton Backdrop(Scene scene, FinalGameOver controller)
    {
        var canvas = UiKit.Canvas(scene, "ResultCanvas", BaseLayer, bands: ReservedBands.Fit);
        UiKit.Panel(scene, canvas, "Background", UiRect.Fill(), Palette.Night, roundness: 0);
        for (var i = 0; i < 2; i++)
        {
            var y = 0.22f + (i * 0.56f);
            UiKit.Panel(
                scene,
                canvas,
                "Band" + i,
                new UiRect { AnchorMin = new Vector2(0, y), AnchorMax = new Vector2(1, y), OffsetMin = new Vector2(-160, -46), OffsetMax = new Vector2(160, 46) },
                Palette.Deep.WithAlpha(90),
                roundness: 1f);
        }

        var card = UiKit.Panel(scene, canvas, "NoResultPanel", UiRect.Centered(CardSize.X, CardSize.Y), Palette.Panel, 0.08f, Palette.PanelEdge);
        Title(scene, card, "NoResultTitle", "Run over", Palette.Accent);
        Line(scene, card, "NoResultText", "This run left no result to show.", 116, 28, 44, Palette.Text);
        var menu = UiKit.Button(scene, card, "MenuButton", ButtonAt(0), "Main menu", controller.mainMenu, Key.Escape, Palette.AccentDark);
        menu.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        return menu.GetComponent<UiButton>()!;
    }

    private static (SceneObject Panel, UiButton Next) Panel(Scene scene, FinalGameOver controller, PanelText text, bool withNext)
    {
        var layer = UiKit.Canvas(scene, text.Name, PanelLayer, modal: true, bands: ReservedBands.Fit);
        var card = UiKit.Panel(scene, layer, text.Name + "Card", UiRect.Centered(CardSize.X, CardSize.Y), new Rgba(24, 36, 60), 0.08f, text.Color);
        UiKit.Panel(scene, card, text.Name + "Ribbon", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(CardSize.X - 120, 6), new Vector2(0, 20)), text.Color, roundness: 1f);
        Title(scene, card, text.Name + "Title", text.Title, text.Color);
        Line(scene, card, text.Name + "What", text.What, 116, 28, 44, Palette.Text);
        var tip = Line(scene, card, text.Name + "Tip", text.Tip, 162, 24, 66, Palette.TextDim);
        tip.GetComponent<UiText>()!.Wrap = true;

        // A failure says what ended this run, in the band between the figures and the buttons (where a
        // completed run shows its record times); the completed card says it in its own words already.
        if (!withNext)
        {
            var cause = Line(scene, card, text.Name + "Cause", "", CauseTop, 28, 40, Palette.Text);
            controller.CauseLines.Add(cause.GetComponent<UiText>()!);
        }

        // Two buttons on a failure, three after a win, spaced evenly along the bottom.
        var row = scene.Create(text.Name + "Buttons", card);
        row.Add(UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(CardSize.X - 40, ButtonSize.Y), new Vector2(0, -36)));
        row.Add(new ButtonRow { ButtonSize = ButtonSize });
        var restart = UiKit.Button(scene, row, "RestartButton", new UiRect(), "Restart", controller.Restart, Key.R);
        restart.GetComponent<UiButton>()!.PadShortcut = PadButton.West;
        var menu = UiKit.Button(scene, row, "MenuButton", new UiRect(), "Main menu", controller.mainMenu, Key.Escape, Palette.AccentDark);
        menu.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiButton? next = null;
        if (withNext)
        {
            var nextObject = UiKit.Button(scene, row, "NextButton", new UiRect(), "Next level", controller.Next, Key.N, Palette.Go, 32);
            next = nextObject.GetComponent<UiButton>()!;
            next.PadShortcut = PadButton.North;
        }

        layer.Hide();
        return (layer, next!);
    }

    private static UiRect ButtonAt(float x) =>
        UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), ButtonSize, new Vector2(x, -36));

    private static void Title(Scene scene, SceneObject card, string name, string text, Rgba color) =>
        UiKit.Label(scene, card, name, UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(CardSize.X - 60, 76), new Vector2(0, 38)), text, 60, color, shadow: true);

    private static SceneObject Line(Scene scene, SceneObject card, string name, string text, float top, float size, float height, Rgba color) =>
        UiKit.Label(scene, card, name, UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(CardSize.X - 120, height), new Vector2(0, top)), text, size, color);

    // The run's seconds left and coins, drawn over whichever card is up, in the card's middle band.
    private static (SceneObject Time, SceneObject Earning) Figures(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "FiguresCanvas", FiguresLayer, bands: ReservedBands.Fit);
        var time = Figure(scene, canvas, "TimeFigure", "TIME LEFT", -180);
        var earning = Figure(scene, canvas, "EarningFigure", "COINS EARNED", 180);
        return (time, earning);
    }

    private static SceneObject Figure(Scene scene, SceneObject canvas, string name, string caption, float x)
    {
        var box = UiKit.Panel(scene, canvas, name, UiRect.Centered(320, 124, new Vector2(x, 44)), Palette.Deep, 0.25f);
        UiKit.Label(scene, box, name + "Caption", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 34), new Vector2(0, 12)), caption, 22, Palette.TextDim);
        return UiKit.Label(scene, box, name == "TimeFigure" ? "timeTxt" : "earningTxt", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(300, 66), new Vector2(0, -12)), "", 50, Palette.Accent);
    }

    // Over the completed card: the "New record!" badge on its top edge, and the times between the figures and the buttons.
    private static void RecordLines(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "RecordCanvas", FiguresLayer, bands: ReservedBands.Fit);
        var badge = UiKit.Panel(scene, canvas, "NewRecordBadge", UiRect.Centered(280, 46, new Vector2(0, -(CardSize.Y / 2) - 4)), Palette.Accent, 1f, Palette.Text);
        UiKit.Label(scene, badge, "NewRecordText", UiRect.Fill(), RecordBoard.NewRecord, 30, Palette.Night);
        var line = UiKit.Label(scene, canvas, "RecordLine", UiRect.Centered(CardSize.X - 60, 34, new Vector2(0, 138)), "", 24, Palette.Text);
        scene.Create("RecordBoard").Add(new RecordBoard { badge = badge, line = line, lineText = line.GetComponent<UiText>() });
    }

    private static (SceneObject Dialog, UiButton Later) RateDialog(Scene scene, FinalGameOver controller)
    {
        var layer = UiKit.Canvas(scene, "RateDialog", DialogLayer, modal: true, bands: ReservedBands.Fit);
        UiKit.Panel(scene, layer, "Dim", UiRect.Fill(), Palette.Night.WithAlpha(180), 0);
        var card = UiKit.Panel(scene, layer, "RateCard", UiRect.Centered(640, 360), new Rgba(30, 46, 76), 0.1f, Palette.PanelEdge);
        UiKit.Label(scene, card, "RateTitle", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(580, 64), new Vector2(0, 28)), "Enjoying Checkpoint Rush?", 44, Palette.Accent);
        var text = UiKit.Label(scene, card, "RateText", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(560, 110), new Vector2(0, 104)), "A rating in the store helps other players find the game. It only takes a moment.", 28, Palette.Text);
        text.GetComponent<UiText>()!.Wrap = true;
        var later = UiKit.Button(scene, card, "RateLaterButton", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(240, 72), new Vector2(-134, -32)), "Later", controller.rateuslater, Key.Escape, Palette.AccentDark);
        later.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, card, "RateNowButton", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(240, 72), new Vector2(134, -32)), "Rate now", controller.rateusnow, Key.None, Palette.Go);
        layer.Hide();
        return (layer, later.GetComponent<UiButton>()!);
    }

    private static SceneObject LoadingPanel(Scene scene)
    {
        var layer = UiKit.Canvas(scene, "LoadingCanvas", LoadingLayer, modal: true);
        UiKit.Panel(scene, layer, "LoadingBackground", UiRect.Fill(), Palette.Night, 0);
        UiKit.Label(scene, layer, "LoadingText", UiRect.Centered(600, 80), "Loading…", 48, Palette.Text);
        layer.Hide();
        return layer;
    }
}

/// <summary>Asks the program to quit at the end of the result screen's first frame, once the run has been booked (--exit-on-result).</summary>
public sealed class QuitAfterFirstFrame : Component
{
    /// <inheritdoc/>
    protected override void LateUpdate() => Host.Device.Quit();
}
