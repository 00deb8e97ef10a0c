using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Ui;

/// <summary>What one entry of the draw list draws.</summary>
public enum UiDrawKind
{
    Image,
    Text,
    Button,
    Line,
}

/// <summary>One widget to draw, in draw order, with its rectangle in window pixels.</summary>
/// <remarks>
/// <see cref="Opacity"/> is the layer's (<see cref="UiCanvas.Opacity"/>), 0 to 1; <see cref="ContentScale"/>
/// is how much larger than <see cref="UiSystem.Scale"/> the widget is drawn, its text and outlines too: the
/// layer's <see cref="UiCanvas.ContentScale"/>, times the fit into the space the reserved bands leave.
/// </remarks>
public readonly record struct UiDrawItem(UiDrawKind Kind, ScreenRect Rect, Component Widget, int Layer, float Opacity = 1f, float ContentScale = 1f);

/// <summary>
/// Lays out the live user interface for the window size, builds the draw list, hit-tests the mouse,
/// keeps the keyboard focus and delivers button clicks. Layout scales the 1280×720 reference layout by
/// the smaller of the two window ratios, so nothing is cut off at any size.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Width of the reference layout.</summary>
    public const float ReferenceWidth = 1280;

    /// <summary>Height of the reference layout.</summary>
    public const float ReferenceHeight = 720;

    private readonly GameHost _host;
    private readonly List<UiCanvas> _layers = [];
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiDrawItem> _drawList = [];
    private readonly List<(UiButton Button, int Layer)> _buttons = [];
    private readonly List<UiButton> _clicks = [];
    private readonly List<UiButton> _delivering = [];
    private UiButton? _pressed;
    private UiButton? _focused;
    private int _inputLayer = int.MinValue;
    private float _placeScale = 1f;
    private float _contentScale = 1f;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; private set; } = (int)ReferenceWidth;

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; private set; } = (int)ReferenceHeight;

    /// <summary>Reference pixels to window pixels.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The widgets to draw this frame, in order.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _drawList;

    /// <summary>The button with the keyboard focus, or null.</summary>
    public UiButton? Focused => _focused;

    /// <summary>Window pixels at the top kept by <see cref="UiCanvas.ReservesEdges"/> layers at the last layout.</summary>
    public float ReservedTop { get; private set; }

    /// <summary>Window pixels at the bottom kept by <see cref="UiCanvas.ReservesEdges"/> layers at the last layout.</summary>
    public float ReservedBottom { get; private set; }

    /// <summary>The part of the window the reserved bands leave, where <see cref="ReservedBands.Fit"/> layers lay out.</summary>
    public ScreenRect ClearArea { get; private set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Whether a live modal layer has the input.</summary>
    public bool ModalActive { get; private set; }

    /// <summary>Sets the window size for the next layout.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Queues a click on <paramref name="button"/> as if the player pressed it; false if it cannot be pressed now.</summary>
    public bool Click(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsLive || !button.Interactable || button.OnClick is null)
        {
            return false;
        }

        _clicks.Add(button);
        return true;
    }

    /// <summary>
    /// Gives the keyboard and pad focus to <paramref name="button"/> (null clears it), for a screen that
    /// opens with one choice ready for Enter. False, and nothing changes, when the button cannot be pressed now.
    /// </summary>
    public bool Focus(UiButton? button)
    {
        if (button is not null && (!button.IsLive || !button.Interactable || button.OnClick is null))
        {
            return false;
        }

        SetFocus(button);
        return true;
    }

    /// <summary>Reads the mouse and keys and queues the clicks they make. Runs before the frame's per-frame calls.</summary>
    internal void ProcessInput(InputState input)
    {
        _host.Input.ClearUsed();

        // The rectangles are those of the last layout: what the player saw when they clicked.
        var hovered = (UiButton?)null;
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            var (b, layer) = _buttons[i];
            b.IsHovered = false;
            if (hovered is null && layer >= _inputLayer && b.IsLive && b.Interactable &&
                b.SceneObject.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(input.MousePosition))
            {
                hovered = b;
            }
        }

        if (hovered is not null)
        {
            hovered.IsHovered = true;
        }

        if (input.MousePressed)
        {
            _pressed = hovered;
        }

        if (_pressed is not null && !_pressed.IsLive)
        {
            _pressed.IsHeld = false;
            _pressed = null;
        }

        foreach (var (b, _) in _buttons)
        {
            b.IsHeld = b == _pressed && input.MouseDown && b == hovered;
        }

        if (input.MouseReleased && _pressed is not null)
        {
            if (_pressed == hovered)
            {
                Click(_pressed);
            }

            _pressed.IsHeld = false;
            _pressed = null;
        }

        if (_focused is not null && (!_focused.IsLive || !_focused.Interactable || LayerOf(_focused) < _inputLayer))
        {
            SetFocus(null);
        }

        if (_focused is null)
        {
            FocusDefault();
        }

        var shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        if (input.IsPressed(Key.Tab))
        {
            MoveFocus(shift ? -1 : 1);
        }
        else if (NavigatingLayer() is { ArrowNavigation: true } nav)
        {
            var sides = nav.SideArrowNavigation;
            if (input.IsPressed(Key.Down) || input.IsPressed(PadButton.DpadDown))
            {
                MoveFocusToward(new Vector2(0, 1));
            }
            else if (input.IsPressed(Key.Up) || input.IsPressed(PadButton.DpadUp))
            {
                MoveFocusToward(new Vector2(0, -1));
            }
            else if (sides && (input.IsPressed(Key.Right) || input.IsPressed(PadButton.DpadRight)))
            {
                MoveFocusToward(new Vector2(1, 0));
            }
            else if (sides && (input.IsPressed(Key.Left) || input.IsPressed(PadButton.DpadLeft)))
            {
                MoveFocusToward(new Vector2(-1, 0));
            }
        }

        if (_focused is not null && (input.IsPressed(Key.Enter) || input.IsPressed(PadButton.South)))
        {
            if (Click(_focused))
            {
                _host.Input.Use(Key.Enter);
                _host.Input.Use(PadButton.South);
            }
        }
        else
        {
            ProcessShortcuts(input);
        }
    }

    /// <summary>Calls the handlers of the clicks queued this frame, one call per press.</summary>
    internal void DeliverClicks()
    {
        if (_clicks.Count == 0)
        {
            return;
        }

        _delivering.AddRange(_clicks);
        _clicks.Clear();
        foreach (var b in _delivering)
        {
            // A handler earlier in the list may have hidden this button's screen.
            if (b.IsLive && b.Interactable)
            {
                b.OnClick?.Invoke();
            }
        }

        _delivering.Clear();
    }

    /// <summary>Lays out every live layer and rebuilds the draw list.</summary>
    internal void Layout()
    {
        _drawList.Clear();
        _buttons.Clear();
        _canvases.Clear();
        _canvases.AddRange(_layers);
        SortCanvases();
        Scale = MathF.Min(ScreenWidth / ReferenceWidth, ScreenHeight / ReferenceHeight);
        var screen = new ScreenRect(0, 0, ScreenWidth, ScreenHeight);
        ReserveBands(screen);
        var clear = ClearArea;
        var clearScale = MathF.Min(clear.Width / ReferenceWidth, clear.Height / ReferenceHeight);
        _inputLayer = int.MinValue;
        ModalActive = false;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsLive)
            {
                continue;
            }

            if (canvas.Modal)
            {
                ModalActive = true;
                _inputLayer = canvas.SortOrder;
            }

            var content = float.IsFinite(canvas.ContentScale) ? Math.Clamp(canvas.ContentScale, 0.25f, 4f) : 1f;
            var opacity = Math.Clamp(canvas.Opacity, 0f, 1f);
            _contentScale = content;
            _placeScale = Scale * content;
            if (canvas.Bands == ReservedBands.Fit && clear != screen)
            {
                LayoutFitted(canvas.SceneObject, screen, clear, clearScale / Scale, canvas.SortOrder, opacity);
            }
            else if (canvas.Bands == ReservedBands.Inset)
            {
                LayoutObject(canvas.SceneObject, clear, canvas.SortOrder, opacity);
            }
            else
            {
                LayoutObject(canvas.SceneObject, screen, canvas.SortOrder, opacity);
            }
        }

        _host.Input.Blocked = ModalActive;
    }

    // The bands at the top and bottom that reserving layers keep: each of their widgets that touches the
    // top or bottom edge (placed as it will be drawn) reserves the band to its far side.
    private void ReserveBands(ScreenRect screen)
    {
        float top = 0, bottom = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsLive || !canvas.ReservesEdges)
            {
                continue;
            }

            _placeScale = Scale * (float.IsFinite(canvas.ContentScale) ? Math.Clamp(canvas.ContentScale, 0.25f, 4f) : 1f);
            var children = canvas.SceneObject.Children;
            for (var c = 0; c < children.Count; c++)
            {
                if (!children[c].IsLive || children[c].GetComponent<UiRect>() is not { } r)
                {
                    continue;
                }

                var rect = Place(r, screen);
                if (rect.Width <= 0 || rect.Height <= 0 || rect.Height >= screen.Height / 2)
                {
                    continue;
                }

                if (rect.Y <= 0.5f)
                {
                    top = MathF.Max(top, rect.Y + rect.Height);
                }
                else if (rect.Y + rect.Height >= screen.Height - 0.5f)
                {
                    bottom = MathF.Max(bottom, screen.Height - rect.Y);
                }
            }
        }

        ReservedTop = top;
        ReservedBottom = bottom;
        ClearArea = new ScreenRect(0, top, screen.Width, MathF.Max(1, screen.Height - top - bottom));
    }

    // A layer that fits into the clear area: its backdrops (children filling the layer) cover the window, its
    // other widgets are placed in the clear area at the scale that fits the reference layout there.
    private void LayoutFitted(SceneObject root, ScreenRect screen, ScreenRect clear, float fit, int layer, float opacity)
    {
        var content = _contentScale;
        LayoutObject(root, screen, layer, opacity, widgetsOnly: true);
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<UiCanvas>() is not null)
            {
                continue;
            }

            var backdrop = child.GetComponent<UiRect>() is not { } r ||
                (r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One && r.OffsetMin == Vector2.Zero && r.OffsetMax == Vector2.Zero);
            _contentScale = backdrop ? content : content * fit;
            _placeScale = Scale * _contentScale;
            LayoutObject(child, backdrop ? screen : clear, layer, opacity);
        }

        _contentScale = content;
        _placeScale = Scale * content;
    }

    private void LayoutObject(SceneObject obj, ScreenRect parent, int layer, float opacity, bool widgetsOnly = false)
    {
        if (!obj.IsLive)
        {
            return;
        }

        var rect = parent;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiRect r)
            {
                rect = Place(r, parent);
                r.ScreenRect = rect;
                break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage img when img.IsLive:
                    _drawList.Add(new UiDrawItem(UiDrawKind.Image, rect, img, layer, opacity, _contentScale));
                    break;
                case UiText text when text.IsLive:
                    _drawList.Add(new UiDrawItem(UiDrawKind.Text, rect, text, layer, opacity, _contentScale));
                    break;
                case UiButton button when button.IsLive:
                    _drawList.Add(new UiDrawItem(UiDrawKind.Button, rect, button, layer, opacity, _contentScale));
                    _buttons.Add((button, layer));
                    break;
                case UiLine line when line.IsLive:
                    _drawList.Add(new UiDrawItem(UiDrawKind.Line, rect, line, layer, opacity, _contentScale));
                    break;
            }
        }

        if (widgetsOnly)
        {
            return;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A nested canvas is laid out as a layer of its own.
            if (children[i].GetComponent<UiCanvas>() is null)
            {
                LayoutObject(children[i], rect, layer, opacity);
            }
        }
    }

    private ScreenRect Place(UiRect r, ScreenRect parent)
    {
        var x0 = parent.X + (parent.Width * r.AnchorMin.X) + (r.OffsetMin.X * _placeScale);
        var y0 = parent.Y + (parent.Height * r.AnchorMin.Y) + (r.OffsetMin.Y * _placeScale);
        var x1 = parent.X + (parent.Width * r.AnchorMax.X) + (r.OffsetMax.X * _placeScale);
        var y1 = parent.Y + (parent.Height * r.AnchorMax.Y) + (r.OffsetMax.Y * _placeScale);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private UiCanvas? NavigatingLayer()
    {
        // The topmost layer with input and buttons decides.
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsLive || c.SortOrder < _inputLayer)
            {
                continue;
            }

            if (HasButtons(c.SortOrder))
            {
                return c;
            }
        }

        return null;
    }

    private void FocusDefault()
    {
        // The topmost live layer with input whose default can take the focus; layers without one (a
        // banner strip) are passed over.
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsLive || c.SortOrder < _inputLayer)
            {
                continue;
            }

            if (c.DefaultButton is { } b && b.IsLive && b.Interactable && b.OnClick is not null && LayerOf(b) >= _inputLayer)
            {
                SetFocus(b);
                return;
            }
        }
    }

    private bool HasButtons(int layer)
    {
        foreach (var (b, l) in _buttons)
        {
            if (l == layer && b.IsLive && b.Interactable)
            {
                return true;
            }
        }

        return false;
    }

    private void MoveFocus(int step)
    {
        var count = _buttons.Count;
        if (count == 0)
        {
            return;
        }

        var start = -1;
        for (var i = 0; i < count; i++)
        {
            if (_buttons[i].Button == _focused)
            {
                start = i;
                break;
            }
        }

        if (start < 0)
        {
            // No focus yet: forward starts at the first button of the top layer, backward at its last.
            start = step > 0 ? -1 : 0;
            if (step > 0 && _inputLayer > int.MinValue)
            {
                start = FirstIndexOfLayerAtLeast(_inputLayer) - 1;
            }
        }

        for (var n = 1; n <= count; n++)
        {
            var i = (((start + (n * step)) % count) + count) % count;
            var (b, layer) = _buttons[i];
            if (layer >= _inputLayer && b.IsLive && b.Interactable && b.OnClick is not null)
            {
                SetFocus(b);
                return;
            }
        }
    }

    // The arrows move the focus to the nearest button that lies that way on the screen, judged by the
    // rectangles of the last layout. A button counts when its centre lies beyond the focused one's that
    // way (one level with it, the other end of a row, is not "below" it). Buttons in line, overlapping
    // the focused one across the direction, come first; then the gap ahead plus twice the gap to the side
    // decides. Nothing that way keeps the focus where it is. With nothing focused, the first (or last)
    // button of the top layer takes it.
    private void MoveFocusToward(Vector2 direction)
    {
        if (_focused?.SceneObject.GetComponent<UiRect>() is not { } from)
        {
            MoveFocus(direction.X + direction.Y > 0 ? 1 : -1);
            return;
        }

        var f = from.ScreenRect;
        var vertical = direction.X == 0;
        UiButton? best = null;
        var bestScore = float.MaxValue;
        var bestInLine = false;
        foreach (var (b, layer) in _buttons)
        {
            if (b == _focused || layer < _inputLayer || !b.IsLive || !b.Interactable || b.OnClick is null ||
                b.SceneObject.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }

            var c = r.ScreenRect;
            if (Vector2.Dot(c.Center - f.Center, direction) < 1f)
            {
                continue;
            }

            // Gaps between the rectangles' edges: ahead (0 when they overlap that way) and to the side.
            var ahead = vertical
                ? MathF.Max(0, direction.Y > 0 ? c.Y - (f.Y + f.Height) : f.Y - (c.Y + c.Height))
                : MathF.Max(0, direction.X > 0 ? c.X - (f.X + f.Width) : f.X - (c.X + c.Width));
            var side = vertical
                ? MathF.Max(0, MathF.Max(c.X - (f.X + f.Width), f.X - (c.X + c.Width)))
                : MathF.Max(0, MathF.Max(c.Y - (f.Y + f.Height), f.Y - (c.Y + c.Height)));
            var inLine = side <= 0;
            var score = ahead + (2 * side);
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                bestScore = score;
                best = b;
                bestInLine = inLine;
            }
        }

        if (best is not null)
        {
            SetFocus(best);
        }
    }

    private int FirstIndexOfLayerAtLeast(int layer)
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Layer >= layer)
            {
                return i;
            }
        }

        return 0;
    }

    private void SetFocus(UiButton? b)
    {
        if (_focused is not null)
        {
            _focused.IsFocused = false;
        }

        _focused = b;
        if (b is not null)
        {
            b.IsFocused = true;
        }
    }

    private int LayerOf(UiButton b)
    {
        foreach (var (button, layer) in _buttons)
        {
            if (button == b)
            {
                return layer;
            }
        }

        return int.MinValue;
    }

    private void ProcessShortcuts(InputState input)
    {
        // Topmost first; each key presses at most one button.
        var usedKey = Key.None;
        PadButton? usedPad = null;
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            var (b, layer) = _buttons[i];
            if (layer < _inputLayer || !b.IsLive || !b.Interactable)
            {
                continue;
            }

            if (b.Shortcut != Key.None && b.Shortcut != usedKey && input.IsPressed(b.Shortcut))
            {
                usedKey = b.Shortcut;
                if (Click(b))
                {
                    _host.Input.Use(usedKey);
                }
            }
            else if (b.AltShortcut != Key.None && b.AltShortcut != usedKey && input.IsPressed(b.AltShortcut))
            {
                usedKey = b.AltShortcut;
                if (Click(b))
                {
                    _host.Input.Use(usedKey);
                }
            }
            else if (b.PadShortcut is { } pad && pad != usedPad && input.IsPressed(pad))
            {
                usedPad = pad;
                if (Click(b))
                {
                    _host.Input.Use(pad);
                }
            }
        }
    }

    internal void AddLayer(UiCanvas canvas) => _layers.Add(canvas);

    internal void RemoveLayer(UiCanvas canvas) => _layers.Remove(canvas);
}
