using System.Numerics;

namespace CheckpointRush.Engine.Input;

/// <summary>
/// The devices as they are this frame. The backend (or a test, or an input script) fills it before the
/// frame runs; the core only reads it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];
    private readonly float[] _axes = new float[PadAxisCount];

    // The raw flags, for the input log that records and plays back every frame exactly.
    internal bool[] DownKeys => _down;

    internal bool[] PressedKeys => _pressed;

    internal bool[] PadDownButtons => _padDown;

    internal bool[] PadPressedButtons => _padPressed;

    internal float[] Axes => _axes;

    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the left mouse button is held.</summary>
    public bool MouseDown { get; set; }

    /// <summary>Whether the left mouse button went down this frame.</summary>
    public bool MousePressed { get; set; }

    /// <summary>Whether the left mouse button went up this frame.</summary>
    public bool MouseReleased { get; set; }

    /// <summary>Whether the window has the focus and is not minimised; always true without a window.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool IsPressed(Key key) => _pressed[(int)key];

    /// <summary>Whether <paramref name="button"/> is held.</summary>
    public bool IsDown(PadButton button) => _padDown[(int)button];

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool IsPressed(PadButton button) => _padPressed[(int)button];

    /// <summary>The value of <paramref name="axis"/>.</summary>
    public float Axis(PadAxis axis) => _axes[(int)axis];

    /// <summary>Sets a key's state; a key that goes down is also pressed for this frame.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !_down[(int)key])
        {
            _pressed[(int)key] = true;
        }

        _down[(int)key] = down;
    }

    /// <summary>Marks a key pressed this frame without holding it (a tap).</summary>
    public void Tap(Key key) => _pressed[(int)key] = true;

    /// <summary>
    /// Takes a key out of this frame's input, pressed and held, for a key the window handles itself (Alt+Enter):
    /// the game does not see it until it is let go and pressed again.
    /// </summary>
    public void Consume(Key key)
    {
        _pressed[(int)key] = false;
        _down[(int)key] = false;
    }

    /// <summary>Sets a gamepad button's state; a button that goes down is also pressed for this frame.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        if (down && !_padDown[(int)button])
        {
            _padPressed[(int)button] = true;
        }

        _padDown[(int)button] = down;
    }

    /// <summary>Sets a gamepad axis.</summary>
    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = value;

    /// <summary>Ends the frame: "pressed" flags last one frame only.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_padPressed);
        MousePressed = false;
        MouseReleased = false;
    }

    /// <summary>Releases everything (the window lost focus).</summary>
    public void Clear()
    {
        EndFrame();
        Array.Clear(_down);
        Array.Clear(_padDown);
        Array.Clear(_axes);
        MouseDown = false;
    }
}
