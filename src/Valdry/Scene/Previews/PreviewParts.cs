using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tuning;
using Valdry.Weapons;
using Valdry.Widgets;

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

    public static SceneObject InterfaceCanvas(GameScene scene) => Widget.Canvas(scene, "Preview canvas").SceneObject;

    /// <summary>White outlined text, as wide as the reference canvas allows, with room for <paramref name="lines"/>
    /// lines, pinned at <paramref name="anchor"/>.</summary>
    public static Text Label(SceneObject canvas, string name, Vector2 anchor, Vector2 position, float size, int lines, TextAlignment alignment) =>
        Widget.Label(canvas, name, Placement.Pinned(anchor, position, new Vector2(520f, size * lines)), string.Empty,
            LabelStyle.Outlined(size, alignment));
}
