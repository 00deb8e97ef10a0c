/*
 * Lays out a single card with a headline, three text lines and two buttons, and fills it from the
 * progress store. The builder creates the labels empty and hands their text components to a
 * `ResultSummary` on the canvas, whose `Start` reads the stored reason, coins and seconds and
 * writes them in. The store is only read here, so opening the scene leaves the stored result as it
 * was. The buttons leave through two scene loaders, one for the menu and one for the play scene.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The result scene until the result screen exists: shows how the last run ended, what it earned and
/// the seconds left, with the way back to the menu and a replay.
/// </summary>
public static class ResultPlaceholderScene
{
    /// <summary>A builder for the result scene; with <paramref name="quitOnOpen"/> the program quits as soon as it opens.</summary>
    public static Action<Scene> Builder(bool quitOnOpen) => scene =>
    {
        var canvas = UiKit.Canvas(scene, "ResultCanvas");
        UiKit.Panel(scene, canvas, "Background", UiRect.Fill(), Palette.Night, roundness: 0);
        var panel = UiKit.Panel(scene, canvas, "ResultPanel", UiRect.Centered(680, 480), Palette.Panel, 0.1f, Palette.PanelEdge);
        // Offsets grow downwards: in the 480-high card the title spans 30 to 110, and the three
        // centred lines below it span 155 to 205, 215 to 265 and 265 to 315.
        var title = UiKit.Label(scene, panel, "ResultTitle", UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(600, 80), new Vector2(0, 30)), "", 56, Palette.Accent);
        var reason = UiKit.Label(scene, panel, "ResultReason", UiRect.Centered(600, 50, new Vector2(0, -60)), "", 28, Palette.TextDim);
        var earning = UiKit.Label(scene, panel, "ResultEarning", UiRect.Centered(600, 50, new Vector2(0, 0)), "", 32, Palette.Text);
        var time = UiKit.Label(scene, panel, "ResultTime", UiRect.Centered(600, 50, new Vector2(0, 50)), "", 32, Palette.Text);

        // The loaders come before the buttons because each button takes its loader's `LoadLevel`
        // as its press action.
        var menu = scene.Create("MenuLoader").Add(new LoadSceneByName { SceneName = SceneNames.MainMenu });
        var replay = scene.Create("ReplayLoader").Add(new LoadSceneByName { SceneName = SceneNames.Gameplay });
        // The pivots keep the pair symmetrical: this button's right edge sits 15 left of the
        // card's centre and the other's left edge 15 right of it, a gap of 30.
        UiKit.Button(scene, panel, "ReplayButton", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(250, 72), new Vector2(-15, -30)), "Play again", replay.LoadLevel, Key.Enter, Palette.Go);
        UiKit.Button(scene, panel, "MenuButton", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(250, 72), new Vector2(15, -30)), "Main menu", menu.LoadLevel, Key.Escape);

        canvas.Add(new ResultSummary
        {
            Title = title.GetComponent<UiText>(),
            Reason = reason.GetComponent<UiText>(),
            Earning = earning.GetComponent<UiText>(),
            TimeLeft = time.GetComponent<UiText>(),
            QuitOnOpen = quitOnOpen,
        });
    };
}

/// <summary>Fills the result texts from the store when the result scene opens.</summary>
public sealed class ResultSummary : Component
{
    public UiText? Title;
    public UiText? Reason;
    public UiText? Earning;
    public UiText? TimeLeft;
    public bool QuitOnOpen;

    /// <summary>The headline and the explanation for a stored result reason.</summary>
    public static (string Title, string Explanation) Describe(string reason) => reason switch
    {
        ResultReasons.LevelComplete => ("Level complete!", "You reached the finish with the score."),
        ResultReasons.Crash => ("Crashed!", "The run ended in a crash."),
        ResultReasons.TimeUp => ("Time's up!", "The clock ran out before the finish."),
        ResultReasons.ItemCollect => ("Not enough points", "The run ended below the required score."),
        _ => ("Run over", "No result was stored."),
    };

    /// <inheritdoc/>
    protected override void Start()
    {
        var store = Host.Store;
        // A reason outside the four known ones still gives a headline, "Run over", and the figures
        // below are written regardless.
        var (title, explanation) = Describe(store.GetString(ProgressKeys.GameOver));
        SetText(Title, title);
        SetText(Reason, explanation);
        SetText(Earning, $"Coins earned: {store.GetInt(ProgressKeys.Earning)}");
        SetText(TimeLeft, $"Seconds left: {store.GetInt(ProgressKeys.Time)}");
        // Logs the raw reason, so a value the screen shows only as "Run over" can still be read
        // here.
        Host.Log.Info($"Result: \"{store.GetString(ProgressKeys.GameOver)}\", earning {store.GetInt(ProgressKeys.Earning)}, time {store.GetInt(ProgressKeys.Time)}.");
        // Comes last so that the texts and the log line are written before the program is asked to
        // quit.
        if (QuitOnOpen)
        {
            Host.Device.Quit();
        }
    }

    /// <summary>
    /// A null label is skipped, so a summary with some fields unset still fills the others.
    /// </summary>
    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
