namespace Valdry.Platform;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    Space,
    Enter,
    Escape,
    Tab,
    R,
    P,
    B,
    F1,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Plus,
    Minus,
}
