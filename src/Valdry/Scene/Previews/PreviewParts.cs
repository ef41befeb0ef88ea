using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene.Previews;

/// <summary>What the squad and course previews are both built from: the outlined labels of their interface.</summary>
internal static class PreviewParts
{
    /// <summary>White outlined text, as wide as the reference canvas allows, with room for <paramref name="lines"/>
    /// lines, pinned at <paramref name="anchor"/>.</summary>
    public static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 position, float size, int lines, TextAlignment alignment)
    {
        var rect = UIRect.Create(canvas, name);
        rect.Place(anchor, position, new Vector2(520f, size * lines));
        rect.pivot = anchor;
        var text = rect.SceneObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = Color.White;
        text.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        return text;
    }
}
