using System.Numerics;
using Valdry.Platform;
using Valdry.Widgets;

namespace Valdry.Scene.Previews;

/// <summary>What the squad and course previews are both built from: the outlined labels of their interface.</summary>
internal static class PreviewLabels
{
    /// <summary>Room kept clear at each side edge of the window.</summary>
    public const float SideMargin = 24f;

    /// <summary>White outlined text across the canvas less <see cref="SideMargin"/> at each side, with room for
    /// <paramref name="lines"/> lines, pinned at <paramref name="anchor"/>; a line too long for a narrow window shrinks
    /// rather than running into the edges.</summary>
    public static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 position, float size, int lines, TextAlignment alignment) =>
        Widget.Label(canvas, name, Across(anchor, position, size, lines), string.Empty,
            LabelStyle.Outlined(size, alignment) with { MinSize = size * 0.6f, Wrap = false });

    /// <summary>The placement of <see cref="Label"/>.</summary>
    public static Placement Across(Vector2 anchor, Vector2 position, float size, int lines) =>
        new(anchor with { X = 0f }, anchor with { X = 1f }, anchor, position, new Vector2(-2f * SideMargin, size * lines));
}
