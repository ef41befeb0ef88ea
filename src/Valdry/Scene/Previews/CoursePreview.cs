using System.Numerics;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tuning;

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

        var cameraObject = PreviewParts.MainCamera(scene, new Vector3(0f, 5.6f, -11.5f), new Vector3(0f, 0f, 8f), 62f);
        var course = LevelOneCourse.Build(scene, settings, SceneWeapons.Smg());
        var (army, motor) = SquadBuilder.Build(scene, settings);

        var canvasObject = PreviewParts.InterfaceCanvas(scene);
        var status = PreviewParts.Label(canvasObject, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 26f, 3, TextAlignment.Top);
        var toast = PreviewParts.Label(canvasObject, "Toast", new Vector2(0.5f, 1f), new Vector2(0f, -150f), 40f, 3, TextAlignment.Center);
        toast.color = new Color(1f, 0.9f, 0.3f);
        var help = PreviewParts.Label(canvasObject, "Help", new Vector2(0.5f, 0f), new Vector2(0f, 20f), 18f, 3, TextAlignment.Bottom);
        help.Value = "SPACE/ENTER HIT WHAT IS IN FRONT  •  TAB AUTO FIRE\nDRAG OR LEFT/RIGHT TO STEER  •  R RESTART";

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
}
