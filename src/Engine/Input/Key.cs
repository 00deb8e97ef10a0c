namespace CheckpointRush.Engine.Input;

/// <summary>The keys the game reads. The backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    LeftShift,
    RightShift,
    Up,
    Down,
    Left,
    Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Gamepad buttons, named by position (south is A on most pads).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftBumper,
    RightBumper,
    Select,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>Gamepad axes; sticks in −1..1, triggers in 0..1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
