using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The on-screen notice "Progress can't be saved: &lt;reason&gt;" that shows while the progress store keeps
/// changes in memory only (a full disk, a folder that cannot be written) and goes once they are saved.
/// Self-contained: any scene adds it with one call to <see cref="Add"/>; it takes no input.
/// </summary>
public static class SaveNotice
{
    /// <summary>The layer of the notice: over every screen and panel of a scene, under the ad banners.</summary>
    public const int Layer = 800;

    /// <summary>Name of the notice's panel, which is shown only while progress cannot be saved.</summary>
    public const string PanelName = "SaveNoticePanel";

    /// <summary>Bottom left, where the menus keep free.</summary>
    public static UiRect BottomLeft => UiRect.Pinned(new Vector2(0, 1), new Vector2(0, 1), new Vector2(680, 42), new Vector2(20, -20));

    /// <summary>
    /// Top left under the play scene's clock and speed readout, as wide as the clock: clear of the score
    /// pop-ups, of the objective and pause panels in the middle and of the driving controls at the bottom.
    /// </summary>
    public static UiRect UnderClock => UiRect.Pinned(Vector2.Zero, Vector2.Zero, new Vector2(250, 92), new Vector2(20, 166));

    /// <summary>Adds the notice to <paramref name="scene"/> at <paramref name="place"/> (default <see cref="BottomLeft"/>).</summary>
    public static SaveProblemNotice Add(Scene scene, UiRect? place = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiKit.Canvas(scene, "SaveNoticeCanvas", Layer, arrowNavigation: false, bands: ReservedBands.Inset);
        var panel = UiKit.Panel(scene, canvas, PanelName, place ?? BottomLeft, Palette.Stop.WithAlpha(225), 0.3f);
        var text = UiKit.Label(scene, panel, "SaveNoticeText", UiRect.Fill(8), "", 20, Palette.Text);
        text.GetComponent<UiText>()!.Wrap = true;
        panel.Hide();
        return canvas.Add(new SaveProblemNotice { Panel = panel, Text = text.GetComponent<UiText>() });
    }
}

/// <summary>Shows its panel with the store's save problem while there is one; the text is rebuilt only when the problem changes.</summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>Longest reason shown; the log has the whole of it.</summary>
    public const int MaxReasonLength = 52;

    public SceneObject? Panel;
    public UiText? Text;

    private string? _shown;

    /// <summary>The notice's text for <paramref name="reason"/>.</summary>
    public static string TextFor(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        return "Progress can't be saved: " + (reason.Length > MaxReasonLength ? string.Concat(reason.AsSpan(0, MaxReasonLength - 1), "…") : reason);
    }

    /// <inheritdoc/>
    protected override void Start() => Refresh();

    /// <inheritdoc/>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var problem = Host.Store.SaveProblem;
        if (ReferenceEquals(problem, _shown))
        {
            return;
        }

        _shown = problem;
        if (problem is not null && Text is not null)
        {
            Text.Text = TextFor(problem);
        }

        Panel?.SetShown(problem is not null);
    }
}
