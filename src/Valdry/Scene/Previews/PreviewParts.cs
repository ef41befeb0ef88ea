using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Scene.Previews;

/// <summary>What the squad and course previews are both built from: their camera and the outlined labels of their
/// interface.</summary>
internal static class PreviewParts
{
    public static SceneObject MainCamera(GameScene scene, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var cameraObject = scene.CreateObject("Main camera");
        cameraObject.Transform.LocalPosition = position;
        cameraObject.Transform.LookAt(lookAt);
        cameraObject.AddComponent<Camera>().fieldOfView = fieldOfView;
        return cameraObject;
    }

    public static SceneObject InterfaceCanvas(GameScene scene)
    {
        var canvasObject = scene.CreateObject("Preview canvas");
        canvasObject.AddComponent<Canvas>();
        return canvasObject;
    }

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
