using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The short note that shows a link's address where it could not be opened (no browser on this machine),
/// so that "Rate now" or "More games" never does nothing visible. Self-contained: a scene adds it with one
/// call to <see cref="Add"/>; it takes no input and goes by itself after <see cref="LinkNotice.ShowSeconds"/>.
/// </summary>
public static class LinkNote
{
    /// <summary>The layer of the note: over every panel and dialog of a scene, under the save notice and the ad banners.</summary>
    public const int Layer = SaveNotice.Layer - 10;

    /// <summary>Name of the note's panel, shown only while a note is up.</summary>
    public const string PanelName = "LinkNotePanel";

    /// <summary>Adds the note to <paramref name="scene"/>, in the top middle of the screen, below where a top banner stands.</summary>
    public static LinkNotice Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiKit.Canvas(scene, "LinkNoteCanvas", Layer, arrowNavigation: false);
        var place = UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(820, 84), new Vector2(0, 110));
        var panel = UiKit.Panel(scene, canvas, PanelName, place, Palette.Panel.WithAlpha(245), 0.3f, Palette.PanelEdge);
        var text = UiKit.Label(scene, panel, "LinkNoteText", UiRect.Fill(10), "", 22, Palette.Text);
        text.GetComponent<UiText>()!.Wrap = true;
        panel.Hide();
        return canvas.Add(new LinkNotice { Panel = panel, Text = text.GetComponent<UiText>() });
    }

    /// <summary>
    /// Opens <paramref name="url"/> through the host's device; where it cannot be opened, the note of the
    /// current scene (if it has one) shows the address. Returns whether it was opened.
    /// </summary>
    public static bool Open(GameHost host, string? url)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Device.OpenUrl(url))
        {
            return true;
        }

        if (!string.IsNullOrWhiteSpace(url))
        {
            host.Scenes.FindComponent<LinkNotice>()?.Show(url);
        }

        return false;
    }
}

/// <summary>Shows a link's address for a few seconds of real time (the menus may stand still under it).</summary>
public sealed class LinkNotice : Component
{
    /// <summary>Real seconds the note stays up.</summary>
    public const float ShowSeconds = 8f;

    public SceneObject? Panel;
    public UiText? Text;

    private float _left;

    /// <summary>The note's words for <paramref name="url"/>.</summary>
    public static string TextFor(string url) => "No browser could be opened here. The address: " + url;

    /// <summary>Whether the note is up.</summary>
    public bool IsUp => _left > 0f;

    /// <summary>Shows the note for <paramref name="url"/>, from the start of its time again if it was up.</summary>
    public void Show(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (Text is not null)
        {
            Text.Text = TextFor(url);
        }

        _left = ShowSeconds;
        Panel?.Show();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Host.Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Panel?.Hide();
        }
    }
}
