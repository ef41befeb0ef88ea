using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>A row of small marks, the first <see cref="Filled"/> of them in the filled colour and the rest in the
/// empty one.</summary>
public sealed class PipRow : Component
{
    private Image[] pips = [];
    private Color filledColor;
    private Color emptyColor;
    private int filled;

    public int Count => pips.Length;

    public Image Pip(int index) => pips[index];

    /// <summary>How many pips show the filled colour, clamped to 0..<see cref="Count"/>; the pips are repainted
    /// only when it changes.</summary>
    public int Filled
    {
        get => filled;
        set
        {
            var clamped = Math.Clamp(value, 0, pips.Length);
            if (clamped != filled)
            {
                filled = clamped;
                Paint();
            }
        }
    }

    public Color FilledColor => filledColor;

    public Color EmptyColor => emptyColor;

    public void SetColors(Color filledPip, Color emptyPip)
    {
        filledColor = filledPip;
        emptyColor = emptyPip;
        Paint();
    }

    internal void Bind(Image[] row, Color filledPip, Color emptyPip)
    {
        pips = row;
        filled = 0;
        SetColors(filledPip, emptyPip);
    }

    private void Paint()
    {
        for (var i = 0; i < pips.Length; i++)
        {
            pips[i].color = i < filled ? filledColor : emptyColor;
        }
    }
}
