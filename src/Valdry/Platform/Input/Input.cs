using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// What the host read from the devices this frame. Screen positions are pixels from the top-left corner.
/// </summary>
public sealed class Input
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] previousKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pad = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] previousPad = new bool[Enum.GetValues<GamepadButton>().Length];
    private bool previousPointer;

    public bool TouchSupported { get; set; }

    /// <summary>The keys the host reports as the steering keys.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>While <see cref="KeyBindings.Listening"/>: the bindable key pressed this frame, else '\0'.</summary>
    public char KeyTyped { get; private set; }

    public bool PrimaryTouchPressed { get; private set; }

    public Vector2 PrimaryTouchPosition { get; private set; }

    public bool MousePresent { get; set; } = true;

    public bool MouseLeftPressed { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    public bool HasFocus { get; private set; } = true;

    public bool GamepadConnected { get; private set; }

    /// <summary>The first gamepad's left stick, each axis -1..1, x to the right and y down; zero without a pad.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The primary touch if it is pressed, else the mouse's left button.</summary>
    public bool PointerPressed => (TouchSupported && PrimaryTouchPressed) || (MousePresent && MouseLeftPressed);

    public Vector2 PointerPosition => TouchSupported && PrimaryTouchPressed ? PrimaryTouchPosition : MousePosition;

    public bool PointerWentDown => PointerPressed && !previousPointer;

    public bool PointerWentUp => !PointerPressed && previousPointer;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void SetMouse(Vector2 position, bool leftPressed)
    {
        MousePosition = position;
        MouseLeftPressed = leftPressed;
    }

    public void SetTouch(bool pressed, Vector2 position)
    {
        PrimaryTouchPressed = pressed;
        PrimaryTouchPosition = position;
    }

    public void SetFocus(bool hasFocus) => HasFocus = hasFocus;

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public void SetKeyTyped(char key) => KeyTyped = key;

    public bool IsKeyHeld(Key key) => keys[(int)key];

    public bool WentDown(Key key) => keys[(int)key] && !previousKeys[(int)key];

    /// <summary>The first gamepad as the host read it; a pad that is gone reads as released and centred.</summary>
    public void SetGamepad(bool connected, Vector2 leftStick)
    {
        GamepadConnected = connected;
        LeftStick = connected ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        if (!connected)
        {
            Array.Clear(pad);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool held) => pad[(int)button] = held && GamepadConnected;

    public bool IsGamepadHeld(GamepadButton button) => pad[(int)button];

    public bool GamepadWentDown(GamepadButton button) => pad[(int)button] && !previousPad[(int)button];

    internal void EndFrame()
    {
        previousPointer = PointerPressed;
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(pad, previousPad, pad.Length);
    }
}
