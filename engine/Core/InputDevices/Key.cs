namespace MatchStack.Engine.InputDevices;

/// <summary>Keys the desktop host reports; the game reads them only through <see cref="Input"/>.</summary>
public enum Key
{
    None,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Space,
    Enter,
    Escape,
    F11,
    Other,
    Up,
    Down,
    PageUp,
    PageDown,
    Left,
    Right,
    Backspace,
    Tab,
}
