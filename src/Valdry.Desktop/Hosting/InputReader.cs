using Raylib_cs;
using Valdry.Platform;
using GamepadButton = Valdry.Platform.GamepadButton;

namespace Valdry.Desktop.Hosting;

/// <summary>Copies what Raylib saw this frame into the scene's input: mouse, keys, the first gamepad, screen size and focus.</summary>
internal static class InputReader
{
    private static readonly (Key key, KeyboardKey first, KeyboardKey second)[] Keys =
    [
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.B, KeyboardKey.B, KeyboardKey.Null),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null),
        (Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (Key.Plus, KeyboardKey.Equal, KeyboardKey.KpAdd),
        (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
    ];

    private static readonly (GamepadButton button, Raylib_cs.GamepadButton raylib)[] PadButtons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
    ];

    // A key pressed and released between two frames is already up when we look, and Raylib's own "pressed" test
    // compares the two states: only its queue of this frame's presses remembers the tap. It counts as a key held
    // for this one frame, so a quick tap at a low frame rate is never lost.
    private static readonly bool[] Pressed = new bool[512];

    public static void Read(Input input)
    {
        ReadGamepad(input);
        input.TouchSupported = false;
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.SetFocus(Raylib.IsWindowFocused());
        input.SetMouse(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        ReadPresses();
        foreach (var (key, first, second) in Keys)
        {
            input.SetKey(key, KeyDown(first) || (second != KeyboardKey.Null && KeyDown(second)));
        }

        ReadBindings(input);
    }

    // Raylib's codes for letters and digits are their characters.
    private static void ReadBindings(Input input)
    {
        var bindings = input.Bindings;
        input.SetKey(Key.A, KeyDown((KeyboardKey)bindings.Left));
        input.SetKey(Key.D, KeyDown((KeyboardKey)bindings.Right));
        var typed = '\0';
        if (bindings.Listening)
        {
            for (var key = '0'; key <= 'Z' && typed == '\0'; key++)
            {
                if (KeyBindings.Bindable(key) && Pressed[key])
                {
                    typed = key;
                }
            }
        }

        input.SetKeyTyped(typed);
    }

    private static void ReadPresses()
    {
        Array.Clear(Pressed);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code > 0 && code < Pressed.Length)
            {
                Pressed[code] = true;
            }
        }
    }

    private static bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || Pressed[(int)key];

    // The first gamepad only: one squad, one player.
    private static void ReadGamepad(Input input)
    {
        const int Pad = 0;
        var connected = Raylib.IsGamepadAvailable(Pad);
        var stick = connected
            ? new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
            : System.Numerics.Vector2.Zero;
        input.SetGamepad(connected, stick);
        foreach (var (button, raylib) in PadButtons)
        {
            input.SetGamepadButton(button, connected && Raylib.IsGamepadButtonDown(Pad, raylib));
        }
    }
}
