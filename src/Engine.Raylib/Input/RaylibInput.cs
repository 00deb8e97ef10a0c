using CheckpointRush.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Input;

/// <summary>
/// Copies keyboard, mouse and the first gamepad into the engine's <see cref="InputState"/> once per
/// frame, on the window thread. Keys are written only when raylib's view of them changes, so keys that
/// an input script holds are not released by the poll.
/// </summary>
/// <remarks>
/// A key can go down and up again between two frames (a quick tap on a slow machine, or a synthetic
/// event): its state at the frame is then "up" and raylib's own pressed test misses it. Every press
/// since the last frame is therefore read from raylib's queue of pressed keys, so each one counts as
/// pressed for exactly one frame. raylib keeps no such queue for the mouse, and it reads gamepads as a
/// state once per frame, so those are read as they stand at the frame.
/// </remarks>
public sealed class RaylibInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Key[] FromRaylibMap = BuildReverseMap();
    private static readonly (PadButton Pad, GamepadButton Raylib)[] ButtonMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private const int Pad = 0;

    private readonly bool[] _keyDown = new bool[AllKeys.Length];
    private readonly bool[] _padDown = new bool[ButtonMap.Length];
    private bool _focused = true;

    /// <summary>The raylib key for each engine key, indexed by the key's value; Null for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToRaylib(Key key) => KeyMap[(int)key];

    /// <summary>The engine key for a raylib key code; <see cref="Key.None"/> for keys the game does not use.</summary>
    public static Key FromRaylib(int code) => code > 0 && code < FromRaylibMap.Length ? FromRaylibMap[code] : Key.None;

    /// <summary>Reads the devices into <paramref name="state"/>. A window without focus releases everything.</summary>
    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var focused = IsWindowFocused();
        if (!focused)
        {
            if (_focused)
            {
                state.Clear();
                Array.Clear(_keyDown);
                Array.Clear(_padDown);
            }

            _focused = false;
            return;
        }

        _focused = true;
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (FromRaylib(code) is var key and not Key.None)
            {
                state.Tap(key);
            }
        }

        for (var i = 1; i < AllKeys.Length; i++)
        {
            var down = IsKeyDown(KeyMap[i]);
            if (down != _keyDown[i])
            {
                state.SetKey(AllKeys[i], down);
                _keyDown[i] = down;
            }
        }

        state.MousePosition = GetMousePosition();
        state.MouseDown = IsMouseButtonDown(MouseButton.Left);
        state.MousePressed |= IsMouseButtonPressed(MouseButton.Left);
        state.MouseReleased |= IsMouseButtonReleased(MouseButton.Left);

        var connected = IsGamepadAvailable(Pad);
        if (connected != state.PadConnected && !connected)
        {
            // A pad pulled out mid-press must not leave its buttons held.
            for (var i = 0; i < ButtonMap.Length; i++)
            {
                state.SetPadButton(ButtonMap[i].Pad, false);
                _padDown[i] = false;
            }

            for (var a = 0; a < 6; a++)
            {
                state.SetAxis((PadAxis)a, 0);
            }
        }

        state.PadConnected = connected;
        if (!connected)
        {
            return;
        }

        for (var i = 0; i < ButtonMap.Length; i++)
        {
            var down = IsGamepadButtonDown(Pad, ButtonMap[i].Raylib);
            if (down != _padDown[i])
            {
                state.SetPadButton(ButtonMap[i].Pad, down);
                _padDown[i] = down;
            }
        }

        state.SetAxis(PadAxis.LeftX, DeadZone(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)));
        state.SetAxis(PadAxis.LeftY, DeadZone(GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        state.SetAxis(PadAxis.RightX, DeadZone(GetGamepadAxisMovement(Pad, GamepadAxis.RightX)));
        state.SetAxis(PadAxis.RightY, DeadZone(GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));

        // raylib reports triggers from -1 (released) to 1 (fully pressed).
        state.SetAxis(PadAxis.LeftTrigger, Trigger(GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger)));
        state.SetAxis(PadAxis.RightTrigger, Trigger(GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger)));
    }

    /// <summary>Sticks rest a little off centre; small values read as zero.</summary>
    public static float DeadZone(float v) => MathF.Abs(v) < 0.12f ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>Maps a raylib trigger value (−1..1) to 0..1.</summary>
    public static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    private static Key[] BuildReverseMap()
    {
        var max = 0;
        for (var i = 1; i < KeyMap.Length; i++)
        {
            max = Math.Max(max, (int)KeyMap[i]);
        }

        var map = new Key[max + 1];
        for (var i = 1; i < KeyMap.Length; i++)
        {
            map[(int)KeyMap[i]] = AllKeys[i];
        }

        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Length];
        foreach (var k in keys)
        {
            map[(int)k] = k switch
            {
                Key.None => KeyboardKey.Null,
                Key.Escape => KeyboardKey.Escape,
                Key.Enter => KeyboardKey.Enter,
                Key.Space => KeyboardKey.Space,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (k - Key.Digit0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
                _ => throw new InvalidOperationException($"No raylib key for {k}: add it to {nameof(BuildKeyMap)}."),
            };
        }

        return map;
    }
}
