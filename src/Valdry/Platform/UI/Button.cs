namespace Valdry.Platform;

/// <summary>
/// Clicks when the pointer is pressed and released over it while it is interactable. The host tints the
/// image on the same object by <see cref="Tint"/>.
/// </summary>
public sealed class Button : Component
{
    private static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f);
    private static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool interactable = true;

    public ButtonClickEvent onClick = new();

    public bool IsHeld { get; internal set; }

    public Color Tint => !interactable ? DisabledTint : IsHeld ? PressedTint : Color.White;

    /// <summary>Clicks the way a player would: nothing happens unless the button is interactable and shown.</summary>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        Scene.Audio.Play(AudioCue.Button);
        onClick.Invoke();
        return true;
    }
}
