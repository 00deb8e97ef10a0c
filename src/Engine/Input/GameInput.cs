namespace CheckpointRush.Engine.Input;

/// <summary>
/// The devices as game components read them. While a modal layer (a full-screen ad, a dialog) owns the
/// input, components read nothing: keys up, axes at rest. A press that worked a button of the interface
/// is that button's alone: components do not see it as pressed in the same frame.
/// </summary>
public sealed class GameInput(InputState state)
{
    private readonly bool[] _usedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _usedPad = new bool[Enum.GetValues<PadButton>().Length];

    /// <summary>The raw device state, for the UI and for modal layers.</summary>
    public InputState Raw { get; } = state;

    /// <summary>Set while a modal layer takes all input.</summary>
    public bool Blocked { get; internal set; }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsDown(Key key) => !Blocked && Raw.IsDown(key);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool IsPressed(Key key) => !Blocked && Raw.IsPressed(key) && !_usedKeys[(int)key];

    /// <summary>Whether <paramref name="button"/> is held.</summary>
    public bool IsDown(PadButton button) => !Blocked && Raw.IsDown(button);

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool IsPressed(PadButton button) => !Blocked && Raw.IsPressed(button) && !_usedPad[(int)button];

    /// <summary>The value of <paramref name="axis"/>.</summary>
    public float Axis(PadAxis axis) => Blocked ? 0f : Raw.Axis(axis);

    /// <summary>Marks <paramref name="key"/>'s press of this frame as taken by a button.</summary>
    internal void Use(Key key) => _usedKeys[(int)key] = true;

    /// <summary>Marks <paramref name="button"/>'s press of this frame as taken by a button.</summary>
    internal void Use(PadButton button) => _usedPad[(int)button] = true;

    /// <summary>Starts a frame with no press taken.</summary>
    internal void ClearUsed()
    {
        Array.Clear(_usedKeys);
        Array.Clear(_usedPad);
    }
}
