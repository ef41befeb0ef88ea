using System.Numerics;
using Valdry.Army;
using Valdry.Combat;
using Valdry.Core;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scene.Templates;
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
        var tuning = options.Tuning;
        var settings = tuning.Run;
        var assets = SceneAssets.Build(scene, tuning);

        var cameraObject = scene.CreateObject(CameraName);
        cameraObject.Transform.LocalPosition = options.CameraPosition;
        cameraObject.Transform.LookAt(options.CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = options.FieldOfView;

        var effects = EffectsBuilder.Build(scene);
        var odometer = new RunOdometer();
        var course = options.WithCourse ? LevelOneCourse.Build(scene, settings, assets) : null;
        var bridge = options.WithCourse ? BridgeScenery.Build(scene, odometer, assets.Look) : null;
        var levels = options.Levels;
        var rushRow = levels.FirstOrDefault(row => row.Mode == LevelGameplayMode.ArmyGateRush);
        var rush = rushRow?.Gameplay(tuning);
        if (rush is not null && options.HordeSize is { } horde)
        {
            rush = rush with { hordeCapacity = horde };
        }

        var standardBodies = Math.Max(EnemyRoster.DefaultStandardBodies, rush?.hordeCapacity ?? 0);
        var enemies = options.WithCourse ? EnemyRoster.Build(scene, assets.Templates, tuning, standardBodies) : null;
        var levelTwo = options.WithCourse && rush is not null ? LevelTwoRush.Build(scene, assets, rush) : null;
        var (army, motor) = SquadBuilder.Build(scene, settings, assets);

        var combat = army.SceneObject.AddComponent<ArmyCombat>();
        combat.army = army;
        combat.enemies = enemies?.Field;
        combat.course = course?.Course;
        combat.obstacles = course?.Obstacles;
        combat.effects = effects;

        var canvas = Widget.Canvas(scene, CanvasName);
        var palette = WorldPalette.Of(assets, enemies);
        RunnerCamera? follow = null;
        if (options.WithScreens)
        {
            follow = cameraObject.AddComponent<RunnerCamera>();
            follow.target = army.SceneObject;
            follow.army = army;
            follow.boss = enemies?.Field.entries.Find(entry => entry.melee?.config.role == EnemyRole.Boss)?.soldier;
        }

        // The meta screen first: the HUD drawn over it takes the pointer only with its end panel.
        var meta = options.WithScreens
            ? MetaScreenBuilder.Build(canvas, new MetaScreenBuilder.SettingsWiring(follow, palette.Apply, options.FullScreen), levels.Count)
            : null;
        var hud = options.WithScreens ? HudBuilder.Build(canvas) : null;
        var pause = options.WithScreens ? PauseOverlayBuilder.Build(scene) : null;

        var director = scene.CreateObject(DirectorName).AddComponent<GameDirector>();
        director.settings = settings;
        director.metaConfig = tuning.Economy;
        director.startingWeapon = assets.Rifle;
        director.army = army;
        director.motor = motor;
        director.combat = combat;
        director.enemies = enemies?.Field;
        director.levels = levels.Select(row => new RunLevel
        {
            // The first row of a mode plays its course's own tuning; later ones bring theirs.
            Gameplay = row.Mode != LevelGameplayMode.ArmyGateRush ? null : row == rushRow ? levelTwo?.Gameplay : row.Gameplay(tuning),
            Theme = enemies is null ? null : row.Theme(enemies),
            StartingWeapon = row.StartingWeapon(assets, settings),
            Modifiers = row.Modifiers,
        }).ToArray();
        director.course = course?.Course;
        director.effects = effects;
        director.obstacles = course?.Obstacles;
        director.bonusLane = course?.Lane;
        director.laneDivider = bridge?.divider;
        director.armyGateRush = levelTwo?.Rush;
        director.odometer = odometer;
        director.hud = hud;
        director.metaScreen = meta;
        director.followCamera = follow;
        follow?.runState = director;
        enemies?.Entrance.run = director;
        if (hud is not null)
        {
            var lesson = HudBuilder.BuildFirstRunHint(hud);
            lesson.game = director;
            lesson.laneRings = LaneRings(scene);
        }

        if (enemies is not null)
        {
            enemies.Field.Killed += effects.Puff;
        }
        pause?.Bind(director);
        return new AssembledRun
        {
            Tuning = tuning,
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
            Palette = palette,
            Hud = hud,
            MetaScreen = meta,
            Pause = pause,
            FollowCamera = follow,
            Director = director,
            Levels = levels,
        };
    }

    // Down the bonus lane ahead of the squad, toward the gates: the first run's pointer to where they are.
    private static SpriteRenderer[] LaneRings(GameScene scene)
    {
        var rings = new SpriteRenderer[3];
        var root = scene.CreateObject("First run lane rings");
        for (var i = 0; i < rings.Length; i++)
        {
            rings[i] = SceneBlocks.Ground(scene, "Ring " + (i + 1), root, new Vector3(LaneLayout.BonusX, 0.04f, 5f + 5f * i), SpriteShape.Ring, 2.2f,
                ScreenStyle.Gold);
            rings[i].SceneObject.SetActive(false);
        }

        return rings;
    }
}
