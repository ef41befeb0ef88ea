using Valdry.Combat;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scenery;
using Valdry.Tuning;
using Valdry.Widgets;

namespace Valdry.Scene;

/// <summary>
/// The composition root of a run: builds, once, the camera, the scene's shared assets, the shot effects, the squad,
/// the level-one course, the bridge and the interface canvas, wires them into the run's frame order and hands out typed handles.
/// Every scene that plays a run (previews, tests, the game) is one of its variants.
/// </summary>
public static class RunAssembly
{
    public const string CameraName = "Main camera";
    public const string CanvasName = "Interface canvas";

    public static AssembledRun Build(GameScene scene, RunOptions? options = null)
    {
        options ??= RunOptions.Course;
        var settings = new RunSettings();
        var assets = SceneAssets.Build(scene);

        var cameraObject = scene.CreateObject(CameraName);
        cameraObject.Transform.LocalPosition = options.CameraPosition;
        cameraObject.Transform.LookAt(options.CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = options.FieldOfView;

        var effects = EffectsBuilder.Build(scene);
        var odometer = new RunOdometer();
        var course = options.WithCourse ? LevelOneCourse.Build(scene, settings, assets) : null;
        var bridge = options.WithCourse ? BridgeScenery.Build(scene, odometer, assets.Look) : null;
        var (army, motor) = SquadBuilder.Build(scene, settings, assets);

        var combat = army.SceneObject.AddComponent<ArmyCombat>();
        combat.army = army;
        combat.course = course?.Course;
        combat.obstacles = course?.Obstacles;
        combat.effects = effects;

        var canvas = Widget.Canvas(scene, CanvasName);
        var frame = new RunFrame(army, motor, combat, effects, odometer, course?.Lane, course?.Course, course?.Obstacles);
        return new AssembledRun
        {
            Settings = settings,
            Assets = assets,
            Camera = camera,
            Army = army,
            Motor = motor,
            Combat = combat,
            Effects = effects,
            Odometer = odometer,
            Course = course,
            Bridge = bridge,
            Canvas = canvas,
            Frame = frame,
        };
    }
}
