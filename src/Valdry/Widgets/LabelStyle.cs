using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>How a label's text looks: its size and alignment, colour and outline, and whether it shrinks to fit.</summary>
public readonly record struct LabelStyle(float Size, TextAlignment Alignment = TextAlignment.Center)
{
    /// <summary>The dark rim that keeps text readable over the moving world.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.8f);

    public Color Color { get; init; } = Color.White;

    /// <summary>Clear draws no outline.</summary>
    public Color Outline { get; init; } = Color.Clear;

    /// <summary>When above 0, text that does not fit at <see cref="Size"/> shrinks down to this size.</summary>
    public float MinSize { get; init; }

    public bool Wrap { get; init; } = true;

    /// <summary>White text with the <see cref="Shadow"/> outline.</summary>
    public static LabelStyle Outlined(float size, TextAlignment alignment = TextAlignment.Center) =>
        new(size, alignment) { Outline = Shadow };
}
