using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>A background with a fill drawn from its left edge across <see cref="Value"/> of its width.</summary>
public sealed class ProgressBar : Component
{
    private Image background = null!;
    private Image fill = null!;

    public Image Background => background;

    public Image Fill => fill;

    /// <summary>How much of the bar is filled, from 0 to 1; anything outside is clamped and NaN reads as empty.</summary>
    public float Value
    {
        get => fill.fillAmount;
        set => fill.fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal void Bind(Image barBackground, Image barFill)
    {
        background = barBackground;
        fill = barFill;
    }
}
