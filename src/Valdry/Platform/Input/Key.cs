namespace Valdry.Platform;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    /// <summary>The left steering key: A unless the player rebinds it (<see cref="KeyBindings"/>).</summary>
    A,

    /// <summary>The right steering key: D unless rebound.</summary>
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
