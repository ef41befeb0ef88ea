using System.Numerics;

namespace Valdry.Desktop.Rendering;

/// <summary>Outlined text is drawn four times in the outline colour, shifted to each diagonal, then once on top.</summary>
internal static class TextOutline
{
    /// <summary>The four diagonal shifts, as multiples of the outline's offset along the text's two axes.</summary>
    public static readonly Vector2[] Corners = [new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f)];
}
