using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// What the host read from the devices this frame. Screen positions are pixels from the top-left corner.
/// </summary>
public sealed class Input
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] previousKeys = new bool[Enum.GetValues<Key>().Length];
    private bool previousPointer;

    public bool TouchSupported { get; set; }

    public bool PrimaryTouchPressed { get; private set; }

    public Vector2 PrimaryTouchPosition { get; private set; }

    public bool MousePresent { get; set; } = true;

    public bool MouseLeftPressed { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    public bool HasFocus { get; private set; } = true;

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

    public bool IsKeyHeld(Key key) => keys[(int)key];

    public bool WentDown(Key key) => keys[(int)key] && !previousKeys[(int)key];

    internal void EndFrame()
    {
        previousPointer = PointerPressed;
        Array.Copy(keys, previousKeys, keys.Length);
    }
}
