using System.Numerics;
using Valdry.Army;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Weapons;

namespace Valdry.Scene.Previews;

/// <summary>What the squad and course previews are both built from: their camera, the squad with its motor and
/// marker, and the outlined labels of their interface.</summary>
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

    /// <summary>The player's squad with its steering and marker. Every body joins once here, so that its first
    /// join while the preview plays costs nothing.</summary>
    public static (ArmyController army, RunnerMotor motor) Squad(GameScene scene, RunSettings settings)
    {
        var templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        var squad = scene.CreateObject("Squad");
        var army = squad.AddComponent<ArmyController>();
        army.soldierTemplate = SoldierTemplate.Build(scene, templates, SoldierPalette.Squad);
        army.settings = settings;
        army.fallenRoot = scene.CreateObject("Fallen");
        var motor = squad.AddComponent<RunnerMotor>();
        motor.settings = settings;
        squad.AddComponent<PlayerMarker>().army = army;

        var warmUp = new WeaponData();
        army.ResetArmy(warmUp, 0f);
        army.Add(settings.maxSoldiers, 0f);
        army.ResetArmy(warmUp, 0f);
        return (army, motor);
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
