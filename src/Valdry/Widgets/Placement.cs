using System.Numerics;
using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>
/// Where an element sits in its parent, in the terms of <see cref="UIRect"/>: anchors as fractions of the parent,
/// the pivot, and the offset and size in canvas reference units (size adds to the anchors' span).
/// </summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Covers the whole parent.</summary>
    public static Placement Fill { get; } = Between(Vector2.Zero, Vector2.One);

    /// <summary>A fixed size centred on a point <paramref name="position"/> away from <paramref name="anchor"/>.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, Centre, position, size);

    /// <summary>A fixed size whose own matching corner or edge sits at the anchor, so it grows away from the
    /// parent's edge (a label pinned to the top grows downwards).</summary>
    public static Placement Pinned(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, anchor, position, size);

    /// <summary>Stretches between two anchors with no margins.</summary>
    public static Placement Between(Vector2 min, Vector2 max) => new(min, max, Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>Moves every edge inwards, <paramref name="x"/> on the left and right and <paramref name="y"/> at the
    /// top and bottom.</summary>
    public Placement Inset(float x, float y) => this with { Size = Size - new Vector2(2f * x, 2f * y) };

    public UIRect ApplyTo(UIRect rect)
    {
        rect.anchorMin = AnchorMin;
        rect.anchorMax = AnchorMax;
        rect.pivot = Pivot;
        rect.anchoredPosition = Position;
        rect.sizeDelta = Size;
        return rect;
    }
}
