using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Ui;

/// <summary>A rectangle in window pixels, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>Whether <paramref name="p"/> lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));
}

/// <summary>Horizontal text alignment.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>How a layer stands towards the bands at the window's top and bottom that another layer keeps for itself (ad banners).</summary>
public enum ReservedBands
{
    /// <summary>Laid out over the whole window, under or over the bands (the default).</summary>
    Overlap,

    /// <summary>
    /// Laid out, all of it, in the part of the window the bands leave, at the window's scale: widgets at
    /// the edges move in from the bands (a driving display's corner controls).
    /// </summary>
    Inset,

    /// <summary>
    /// Laid out in the part of the window the bands leave, the reference layout scaled to fit that part (centred
    /// panels and dialogs). The layer's backdrops, children that fill the layer, still cover the whole window.
    /// </summary>
    Fit,
}

/// <summary>
/// The root of a user interface layer. Layers draw in <see cref="SortOrder"/>; a live modal layer takes
/// all input from the layers below it and from the game's components.
/// </summary>
public sealed class UiCanvas : Component
{
    /// <summary>Higher layers draw over lower ones and get input first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Whether the layer takes all input while it is live.</summary>
    public bool Modal { get; set; }

    /// <summary>Whether the arrow keys move the keyboard focus between this layer's buttons (menus, not the driving HUD).</summary>
    public bool ArrowNavigation { get; set; } = true;

    /// <summary>
    /// How much of the layer is drawn, 0 (nothing) to 1 (all of it). Drawing only: a faded layer's buttons
    /// still take the mouse, so a press on an invisible control still works.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>
    /// How much larger than the reference layout the layer's widgets are drawn, around their anchors (the
    /// player's HUD size, for example); 1 for the reference size.
    /// </summary>
    public float ContentScale { get; set; } = 1f;

    /// <summary>
    /// Whether Left and Right move the focus too; off where those keys do a job of their own on the layer
    /// (browsing, turning pages), leaving Up, Down and Tab to move the focus.
    /// </summary>
    public bool SideArrowNavigation { get; set; } = true;

    /// <summary>
    /// The button that takes the keyboard focus whenever nothing has it while this layer is the topmost
    /// with input: when the layer comes on view, and when a dialog over it closes.
    /// </summary>
    public UiButton? DefaultButton { get; set; }

    /// <summary>
    /// Whether the layer keeps the window's edges its widgets stand on for itself: a widget touching the top
    /// or the bottom edge reserves the band down to its far side, and <see cref="ReservedBands.Fit"/> layers lay
    /// out in what is left (an ad banner).
    /// </summary>
    public bool ReservesEdges { get; set; }

    /// <summary>How the layer lays out beside the bands that <see cref="ReservesEdges"/> layers keep.</summary>
    public ReservedBands Bands { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => Host.Ui.AddLayer(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Host.Ui.RemoveLayer(this);
}

/// <summary>
/// Where a widget sits inside its parent's rectangle: anchors are fractions of the parent (0..1, y down),
/// offsets are pixels of the 1280×720 reference layout, scaled with the window.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Top-left anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMin { get; set; }

    /// <summary>Bottom-right anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>Offset of the top-left corner from <see cref="AnchorMin"/>, in reference pixels.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Offset of the bottom-right corner from <see cref="AnchorMax"/>, in reference pixels.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>The rectangle in window pixels from the last layout.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Fills the parent, inset by <paramref name="margin"/> reference pixels.</summary>
    public static UiRect Fill(float margin = 0) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        OffsetMin = new Vector2(margin, margin),
        OffsetMax = new Vector2(-margin, -margin),
    };

    /// <summary>
    /// A box of <paramref name="size"/> whose centre sits at <paramref name="anchor"/> of the parent (0..1),
    /// moved by <paramref name="offset"/> reference pixels.
    /// </summary>
    public static UiRect At(Vector2 anchor, Vector2 size, Vector2 offset = default) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        OffsetMin = offset - (size / 2),
        OffsetMax = offset + (size / 2),
    };

    /// <summary>A box of <paramref name="width"/> × <paramref name="height"/> centred in the parent, moved by <paramref name="offset"/>.</summary>
    public static UiRect Centered(float width, float height, Vector2 offset = default) =>
        At(new Vector2(0.5f, 0.5f), new Vector2(width, height), offset);

    /// <summary>
    /// A box of <paramref name="size"/> whose corner <paramref name="pivot"/> (0..1 of the box) sits at
    /// <paramref name="anchor"/> of the parent, moved by <paramref name="offset"/>.
    /// </summary>
    public static UiRect Pinned(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset = default)
    {
        var topLeft = offset - (pivot * size);
        return new UiRect { AnchorMin = anchor, AnchorMax = anchor, OffsetMin = topLeft, OffsetMax = topLeft + size };
    }
}

/// <summary>A filled rectangle, optionally rounded and outlined; with <see cref="Sprite"/> the backend draws that picture in it.</summary>
public sealed class UiImage : Component
{
    /// <summary>Fill colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Corner roundness, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba BorderColor { get; set; } = Rgba.Transparent;

    /// <summary>Outline width in reference pixels.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Name of a picture the backend draws inside the rectangle (an icon); null for a plain fill.</summary>
    public string? Sprite { get; set; }

    /// <summary>Rotation of the sprite in degrees, about the rectangle's centre.</summary>
    public float SpriteRotation { get; set; }

    /// <summary>
    /// A PNG file the backend draws over the whole rectangle, tinted by <see cref="Color"/>, in place of the
    /// sprite or the fill; null for none. A file that cannot be read is drawn as the plain fill.
    /// </summary>
    public string? Picture { get; set; }
}

/// <summary>
/// A line through <see cref="Points"/>, each given as 0..1 across and 0..1 down the widget's rectangle,
/// drawn as one strip with mitred joins: a route on a map, say.
/// </summary>
public sealed class UiLine : Component
{
    /// <summary>The points in order, in 0..1 of the rectangle; fewer than two draw nothing.</summary>
    public IReadOnlyList<Vector2> Points { get; set; } = [];

    /// <summary>Thickness in reference pixels.</summary>
    public float Width { get; set; } = 4;

    /// <summary>Line colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>A text label.</summary>
public sealed class UiText : Component
{
    /// <summary>The text. Components that change it every frame cache their strings.</summary>
    public string Text { get; set; } = "";

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 28;

    /// <summary>Text colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Horizontal alignment inside the rectangle; vertically the text is centred.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Whether long text wraps onto more lines inside the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Whether a soft shadow is drawn under the letters (for text over the 3D view).</summary>
    public bool Shadow { get; set; }
}

/// <summary>
/// A button that calls a component's operation. Clicks (mouse release over the button, Enter on the
/// focused button, a shortcut key) are delivered before the frame's per-frame calls, one call per press.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>The operation the button calls.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Caption drawn centred on the button; empty for none.</summary>
    public string Label { get; set; } = "";

    /// <summary>Caption height in reference pixels.</summary>
    public float FontSize { get; set; } = 30;

    /// <summary>Whether the button takes clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A key that presses the button while its layer has the input (for example Escape for "back").</summary>
    public Key Shortcut { get; set; }

    /// <summary>A second key that presses the button, for example P beside Escape for pause.</summary>
    public Key AltShortcut { get; set; }

    /// <summary>A gamepad button that presses the button while its layer has the input.</summary>
    public PadButton? PadShortcut { get; set; }

    /// <summary>Fill colour.</summary>
    public Rgba Color { get; set; } = new(52, 120, 200);

    /// <summary>Caption colour.</summary>
    public Rgba TextColor { get; set; } = Rgba.White;

    /// <summary>Corner roundness, 0 to 1.</summary>
    public float Roundness { get; set; } = 0.35f;

    /// <summary>Name of an icon drawn on the button, or null.</summary>
    public string? Sprite { get; set; }

    /// <summary>Whether the mouse is over the button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Whether the mouse button went down on this button and is still held over it (pedals, steering).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Whether the button has the keyboard focus.</summary>
    public bool IsFocused { get; internal set; }
}
