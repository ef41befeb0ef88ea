using System.Numerics;
using Valdry.Platform;
using Valdry.Widgets;

namespace Valdry.Scene.Previews;

/// <summary>What the squad and course previews are both built from: the outlined labels of their interface.</summary>
internal static class PreviewParts
{
    /// <summary>White outlined text, as wide as the reference canvas allows, with room for <paramref name="lines"/>
    /// lines, pinned at <paramref name="anchor"/>.</summary>
    public static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 position, float size, int lines, TextAlignment alignment) =>
        Widget.Label(canvas, name, Placement.Pinned(anchor, position, new Vector2(520f, size * lines)), string.Empty,
            LabelStyle.Outlined(size, alignment));
}
