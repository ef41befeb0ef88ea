namespace Valdry.Platform;

/// <summary>The buttons of the first gamepad that the game reads, named by their place on a common pad.</summary>
public enum GamepadButton
{
    A,
    Start,
    DpadLeft,
    DpadRight,
    DpadUp,
    DpadDown,
}
