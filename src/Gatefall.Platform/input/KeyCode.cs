namespace Gatefall.Platform.Input;

/// <summary>The keys the game and the host look at.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Return,
    Backspace,
    F3,
    F11,
    R,
    P,
    LeftArrow,
    RightArrow,
    A,
    D,
    F9,
    F10,
}
