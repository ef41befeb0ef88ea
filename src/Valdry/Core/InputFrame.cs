/*
 * Packs the devices' state for one frame into a value that can be compared, stored and put back.
 * Capture reads it from an Input and Apply writes it onto one, with held keys and buttons kept as
 * bit masks. HeldKeys and HeldButtons unpack those masks again, so that a recording can list the
 * inputs by name.
 */
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Core;

/// <summary>Everything the host tells a frame about the devices, as the recording keeps it: two frames with equal
/// values play alike.</summary>
public readonly record struct InputFrame(
    int Keys,
    int Pad,
    Vector2 Stick,
    bool PadConnected,
    bool MousePresent,
    bool MouseDown,
    Vector2 Mouse,
    bool TouchSupported,
    bool TouchDown,
    Vector2 Touch,
    bool Focus,
    int Width,
    int Height)
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    public static InputFrame Capture(Input input)
    {
        var keys = 0;
        foreach (var key in AllKeys)
        {
            // The enum value is the bit number: a key of value 3 sets 8. An int has 32 bits, so
            // values 0 to 31 each get their own.
            keys |= input.IsKeyHeld(key) ? 1 << (int)key : 0;
        }

        var pad = 0;
        foreach (var button in AllButtons)
        {
            pad |= input.IsGamepadHeld(button) ? 1 << (int)button : 0;
        }

        return new InputFrame(keys, pad, input.LeftStick, input.GamepadConnected, input.MousePresent, input.MouseLeftPressed,
            input.MousePosition, input.TouchSupported, input.PrimaryTouchPressed, input.PrimaryTouchPosition, input.HasFocus,
            input.ScreenWidth, input.ScreenHeight);
    }

    public void Apply(Input input)
    {
        input.SetScreenSize(Width, Height);
        input.SetFocus(Focus);
        input.MousePresent = MousePresent;
        input.SetMouse(Mouse, MouseDown);
        input.TouchSupported = TouchSupported;
        input.SetTouch(TouchDown, Touch);
        // Sets released keys too, so one held in the previous frame is let go when its bit is
        // clear.
        foreach (var key in AllKeys)
        {
            input.SetKey(key, (Keys & (1 << (int)key)) != 0);
        }

        input.SetGamepad(PadConnected, Stick);
        foreach (var button in AllButtons)
        {
            input.SetGamepadButton(button, (Pad & (1 << (int)button)) != 0);
        }
    }

    public IEnumerable<Key> HeldKeys()
    {
        // A lambda in a struct cannot capture this, hence the local copy.
        var held = Keys;
        return AllKeys.Where(key => (held & (1 << (int)key)) != 0);
    }

    public IEnumerable<GamepadButton> HeldButtons()
    {
        var held = Pad;
        return AllButtons.Where(button => (held & (1 << (int)button)) != 0);
    }
}
