using System.Numerics;
using Valdry.Army;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Runner;

namespace Valdry.Scene.Previews;

/// <summary>
/// The level-one course on its bridge with the squad, until the game scene exists: the lane comes at the squad,
/// tires hold it until shot down, gates are collected or locked as the squad steers through or beside them, and
/// their reward texts are printed. <c>course-impact</c> opens later in the run, with the squad shooting a gate.
/// </summary>
public static class CoursePreview
{
    public const string Name = "course";
    public const string ImpactName = "course-impact";
    public const string DriverName = "Course preview";

    /// <summary>The gate the impact preview opens on: the first gate that grows under fire.</summary>
    public const int ImpactGate = 2;

    public static CoursePreviewDriver Build(GameScene scene, bool openOnImpact = false)
    {
        var settings = new RunSettings();

        var cameraObject = scene.CreateObject("Main camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 5.6f, -11.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 8f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62f;

        var course = LevelOneCourse.Build(scene, settings, SceneWeapons.Smg());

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

        var canvasObject = scene.CreateObject("Preview canvas");
        canvasObject.AddComponent<Canvas>();
        var status = Label(canvasObject, "Status", new Vector2(0f, -20f), 26f, TextAlignment.Top, new Vector2(0.5f, 1f));
        var toast = Label(canvasObject, "Toast", new Vector2(0f, -150f), 40f, TextAlignment.Center, new Vector2(0.5f, 1f));
        toast.color = new Color(1f, 0.9f, 0.3f);
        var help = Label(canvasObject, "Help", new Vector2(0f, 20f), 18f, TextAlignment.Bottom, new Vector2(0.5f, 0f));
        help.Value = "SPACE HIT WHAT IS IN FRONT  •  TAB AUTO FIRE\nDRAG OR LEFT/RIGHT TO STEER  •  R RESTART";

        var driver = scene.CreateObject(DriverName).AddComponent<CoursePreviewDriver>();
        driver.lane = course.Lane;
        driver.course = course.Course;
        driver.obstacles = course.Obstacles;
        driver.army = army;
        driver.motor = motor;
        driver.view = cameraObject.Transform;
        driver.status = status;
        driver.toast = toast;
        driver.Restart();
        if (openOnImpact)
        {
            var gate = course.Course.gates[ImpactGate];
            driver.FastForward(_ => gate.evolving.Value > gate.evolving.startValue || gate.Consumed);
        }

        return driver;
    }

    /// <summary>The summary line of a headless run: how far the lane went and what the course did to the squad.</summary>
    public static string Describe(GameScene scene, string name)
    {
        var driver = scene.Find(DriverName)?.GetComponent<CoursePreviewDriver>();
        if (driver?.lane is not { } lane || driver.army is not { } army || driver.obstacles is not { } obstacles || driver.course is not { } course)
        {
            return $"{name}: no course";
        }

        var down = obstacles.tires.Count(tire => tire.Destroyed);
        var locked = course.gates.Count(gate => gate.Locked);
        return $"{name}: lane {lane.Distance:0.0}, {down}/{obstacles.tires.Length} tires down, {driver.Collected} gates collected, "
            + $"{locked} locked, {army.Count} soldiers, {army.Weapon.displayName}";
    }

    private static Text Label(SceneObject canvas, string name, Vector2 position, float size, TextAlignment alignment, Vector2 anchor)
    {
        var rect = UIRect.Create(canvas, name);
        rect.Place(anchor, position, new Vector2(520f, size * 3f));
        rect.pivot = anchor;
        var text = rect.SceneObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = Color.White;
        text.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        return text;
    }
}
