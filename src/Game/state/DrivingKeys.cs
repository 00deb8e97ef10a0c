using CheckpointRush.Engine.Input;

namespace CheckpointRush.Game.State;

/// <summary>What a driving key does.</summary>
public enum DrivingAction
{
    Accelerate,
    Reverse,
    SteerLeft,
    SteerRight,
    HandBrake,
    Reset,
}

/// <summary>
/// The keys and pad buttons that drive: two keys per action and one pad button (the pad's sticks and
/// triggers always drive as well). A key or button is bound to one action at most: binding it to another
/// action swaps the two. Keys that do other things in the play scene cannot be bound.
/// </summary>
public sealed class DrivingKeys
{
    /// <summary>The number of actions.</summary>
    public const int ActionCount = 6;

    /// <summary>Key slots per action: the first and the second key.</summary>
    public const int KeySlots = 2;

    private static readonly Key[] DefaultKeys =
    [
        Key.W, Key.Up,
        Key.S, Key.Down,
        Key.A, Key.Left,
        Key.D, Key.Right,
        Key.Space, Key.None,
        Key.R, Key.None,
    ];

    private static readonly PadButton?[] DefaultPad = [null, null, null, null, PadButton.West, PadButton.North];

    private static readonly Key[] Reserved =
    [
        Key.None, Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.P, Key.C, Key.M, Key.F5, Key.F11, Key.F12,
    ];

    private static readonly PadButton[] ReservedPad = [PadButton.Start, PadButton.Select, PadButton.RightBumper];

    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    private readonly PadButton?[] _pad = (PadButton?[])DefaultPad.Clone();

    /// <summary>The key in <paramref name="slot"/> (0 or 1) of <paramref name="action"/>; <see cref="Key.None"/> when empty.</summary>
    public Key KeyOf(DrivingAction action, int slot) => _keys[Index(action, slot)];

    /// <summary>The pad button of <paramref name="action"/>, or null.</summary>
    public PadButton? PadOf(DrivingAction action) => _pad[(int)action];

    /// <summary>Whether <paramref name="key"/> may drive (it does nothing else in the play scene).</summary>
    public static bool CanBind(Key key) => Array.IndexOf(Reserved, key) < 0;

    /// <summary>Whether <paramref name="button"/> may drive.</summary>
    public static bool CanBind(PadButton button) => Array.IndexOf(ReservedPad, button) < 0;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="slot"/> of <paramref name="action"/>; where it was bound
    /// before, the slot's old key goes. <see cref="Key.None"/> empties the slot.
    /// </summary>
    /// <returns>False, and nothing changes, when the key cannot drive.</returns>
    public bool SetKey(DrivingAction action, int slot, Key key)
    {
        var at = Index(action, slot);
        if (key != Key.None && !CanBind(key))
        {
            return false;
        }

        var old = _keys[at];
        if (key != Key.None)
        {
            var elsewhere = Array.IndexOf(_keys, key);
            if (elsewhere >= 0)
            {
                _keys[elsewhere] = old;
            }
        }

        _keys[at] = key;
        return true;
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/> (null for none), swapping as keys do.</summary>
    /// <returns>False, and nothing changes, when the button cannot drive.</returns>
    public bool SetPad(DrivingAction action, PadButton? button)
    {
        if (button is { } b && !CanBind(b))
        {
            return false;
        }

        var old = _pad[(int)action];
        if (button is not null)
        {
            var elsewhere = Array.IndexOf(_pad, button);
            if (elsewhere >= 0)
            {
                _pad[elsewhere] = old;
            }
        }

        _pad[(int)action] = button;
        return true;
    }

    /// <summary>Puts every key and button back as the game ships.</summary>
    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(_keys, 0);
        DefaultPad.CopyTo(_pad, 0);
    }

    /// <summary>Whether these bindings are the shipped ones.</summary>
    public bool AreDefaults => _keys.AsSpan().SequenceEqual(DefaultKeys) && _pad.AsSpan().SequenceEqual(DefaultPad);

    /// <summary>Whether a key or the pad button of <paramref name="action"/> is held.</summary>
    public bool IsDown(GameInput input, DrivingAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var i = (int)action * KeySlots;
        return (_keys[i] != Key.None && input.IsDown(_keys[i]))
            || (_keys[i + 1] != Key.None && input.IsDown(_keys[i + 1]))
            || (_pad[(int)action] is { } b && input.IsDown(b));
    }

    /// <summary>Whether a key or the pad button of <paramref name="action"/> went down this frame.</summary>
    public bool IsPressed(GameInput input, DrivingAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var i = (int)action * KeySlots;
        return (_keys[i] != Key.None && input.IsPressed(_keys[i]))
            || (_keys[i + 1] != Key.None && input.IsPressed(_keys[i + 1]))
            || (_pad[(int)action] is { } b && input.IsPressed(b));
    }

    private static int Index(DrivingAction action, int slot)
    {
        if ((uint)action >= ActionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(action), action, "Not a driving action.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        return ((int)action * KeySlots) + slot;
    }
}
