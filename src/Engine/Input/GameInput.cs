namespace CheckpointRush.Engine.Input;

/// <summary>
/// The devices as game components read them. While a modal layer (a full-screen ad, a dialog) owns the
/// input, components read nothing: keys up, axes at rest.
/// </summary>
public sealed class GameInput(InputState state)
{
    /// <summary>The raw device state, for the UI and for modal layers.</summary>
    public InputState Raw { get; } = state;

    /// <summary>Set while a modal layer takes all input.</summary>
    public bool Blocked { get; internal set; }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsDown(Key key) => !Blocked && Raw.IsDown(key);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool IsPressed(Key key) => !Blocked && Raw.IsPressed(key);

    /// <summary>Whether <paramref name="button"/> is held.</summary>
    public bool IsDown(PadButton button) => !Blocked && Raw.IsDown(button);

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool IsPressed(PadButton button) => !Blocked && Raw.IsPressed(button);

    /// <summary>The value of <paramref name="axis"/>.</summary>
    public float Axis(PadAxis axis) => Blocked ? 0f : Raw.Axis(axis);
}
