using Valdry.Combat;
using Valdry.Core;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scenery;
using Valdry.Tuning;
using Valdry.UI;
using Valdry.Widgets;

namespace Valdry.Scene.Composition;

/// <summary>
/// The composition root of a run: builds, once, the camera, the scene's shared assets, the shot effects, the squad,
/// the enemies, the level-one course, the level-two gate rows, the bridge, the interface canvas and, for the game,
/// its screens and follow camera, wires them to the director that owns
/// the run's frame order, and hands out typed handles. Every scene that plays a run (previews, tests, the game) is
/// one of its variants.
/// </summary>
public static class RunAssembly
{
    public const string CameraName = "Main camera";
    public const string CanvasName = "Interface canvas";
    public const string DirectorName = "Game director";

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
        var enemies = options.WithCourse ? EnemyRoster.Build(scene, assets.Templates, settings) : null;
        var levelTwo = options.WithCourse ? LevelTwoRush.Build(scene, assets) : null;
        var (army, motor) = SquadBuilder.Build(scene, settings, assets);

        var combat = army.SceneObject.AddComponent<ArmyCombat>();
        combat.army = army;
        combat.enemies = enemies?.Field;
        combat.course = course?.Course;
        combat.obstacles = course?.Obstacles;
        combat.effects = effects;

        var canvas = Widget.Canvas(scene, CanvasName);
        // The meta screen first: the HUD drawn over it takes the pointer only with its end panel.
        var meta = options.WithScreens ? MetaScreenBuilder.Build(canvas, options.ToggleFullScreen) : null;
        var hud = options.WithScreens ? HudBuilder.Build(canvas) : null;
        var pause = options.WithScreens ? PauseOverlayBuilder.Build(scene) : null;
        RunnerCamera? follow = null;
        if (options.WithScreens)
        {
            follow = cameraObject.AddComponent<RunnerCamera>();
            follow.target = army.SceneObject;
            follow.army = army;
            follow.boss = enemies?.Field.entries.Find(entry => entry.melee?.config.role == EnemyRole.Boss)?.soldier;
        }

        var director = scene.CreateObject(DirectorName).AddComponent<GameDirector>();
        director.settings = settings;
        director.startingWeapon = assets.Rifle;
        director.army = army;
        director.motor = motor;
        director.combat = combat;
        director.enemies = enemies?.Field;
        director.levelOneTheme = enemies?.LevelOneTheme;
        director.levelTwoTheme = enemies?.LevelTwoTheme;
        director.course = course?.Course;
        director.effects = effects;
        director.obstacles = course?.Obstacles;
        director.bonusLane = course?.Lane;
        director.laneDivider = bridge?.divider;
        director.secondLevel = levelTwo?.Gameplay;
        director.armyGateRush = levelTwo?.Rush;
        director.odometer = odometer;
        director.hud = hud;
        director.metaScreen = meta;
        director.followCamera = follow;
        follow?.runState = director;
        pause?.Bind(director);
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
            Enemies = enemies,
            LevelTwo = levelTwo,
            Canvas = canvas,
            Hud = hud,
            MetaScreen = meta,
            Pause = pause,
            FollowCamera = follow,
            Director = director,
        };
    }
}
