using System.Numerics;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>
/// The run's enemy field with every body it will ever use: enough standard enemies for the capacity curve and
/// level two's horde, a few mini-bosses and the one boss, each kind with its own archetype, plus one theme per
/// level. Built once by the composition root; the director picks the level's theme before each reset.
/// </summary>
public sealed class EnemyRoster
{
    public const int DefaultStandardBodies = 96;
    public const int DefaultMiniBossBodies = 2;

    // Spare bodies wait hidden far down the lane, out of every wave's way.
    private const float ParkingZ = 240f;

    // Golden-ratio steps give every body its own stride phase, spread evenly over the cycle.
    private const float PhaseStep = 0.618034f;

    // The boss's entrance: embers on the road under it, and the dust it walks out of.
    private static readonly Color GroundGlowColor = new(1f, 0.42f, 0.12f);
    private static readonly Color DustColor = new(0.72f, 0.66f, 0.58f, 0.9f);

    private EnemyRoster(EnemyField field, EnemyArchetypeConfig standard, EnemyArchetypeConfig miniBoss, EnemyArchetypeConfig boss,
        EnemyLevelTheme levelOne, EnemyLevelTheme levelTwo, BossEntrance entrance)
    {
        Entrance = entrance;
        Field = field;
        Standard = standard;
        MiniBoss = miniBoss;
        BossArchetype = boss;
        LevelOneTheme = levelOne;
        LevelTwoTheme = levelTwo;
    }

    public EnemyField Field { get; }

    /// <summary>The boss's look and entrance; it needs the run's state to know which boss it is.</summary>
    public BossEntrance Entrance { get; }

    public EnemyArchetypeConfig Standard { get; }

    public EnemyArchetypeConfig MiniBoss { get; }

    public EnemyArchetypeConfig BossArchetype { get; }

    public EnemyLevelTheme LevelOneTheme { get; }

    public EnemyLevelTheme LevelTwoTheme { get; }

    /// <summary>Builds the field object with its bodies under the scene root; the body templates go under
    /// <paramref name="templatesRoot"/>, which should be inactive.</summary>
    public static EnemyRoster Build(GameScene scene, SceneObject templatesRoot, GameTuning tuning,
        int standardBodies = DefaultStandardBodies, int miniBossBodies = DefaultMiniBossBodies)
    {
        var levelOne = tuning.LevelOneTheme with
        {
            puglinMaterial = new Material("Puglin red", new Color(0.87f, 0.06f, 0.33f)),
            impMaterial = new Material("Imp red", new Color(0.29f, 0.18f, 0f)),
        };

        // A sour yellow-green, darker and yellower than the squad's light leaf green even for eyes that confuse red and
        // green, so the horde never reads as more soldiers; its bosses a green so dark it reads as black.
        var levelTwo = tuning.LevelTwoTheme with
        {
            puglinMaterial = new Material("Puglin green", new Color(0.74f, 0.84f, 0.16f)),
            impMaterial = new Material("Imp green", new Color(0f, 0.16f, 0f)),
        };
        var standard = tuning.StandardEnemy;
        var miniBoss = tuning.MiniBoss;
        var boss = tuning.Boss;

        var standardTemplate = EnemyTemplate.Build(scene, templatesRoot, standard, levelOne.puglinMaterial, horned: false, "Puglin template");
        var miniBossTemplate = EnemyTemplate.Build(scene, templatesRoot, miniBoss, levelOne.impMaterial, horned: true, "Imp template");
        var bossTemplate = EnemyTemplate.Build(scene, templatesRoot, boss, levelOne.impMaterial, horned: true, "Boss template");

        var root = scene.CreateObject("Enemy field");
        var field = root.AddComponent<EnemyField>();
        field.settings = tuning.Run;
        field.tuning = tuning.EnemyField;
        field.theme = levelOne;
        var index = 0;
        for (var i = 0; i < standardBodies; i++)
        {
            field.entries.Add(Clone(scene, root, standardTemplate, "Puglin " + (i + 1), index++));
        }

        for (var i = 0; i < miniBossBodies; i++)
        {
            field.entries.Add(Clone(scene, root, miniBossTemplate, "Imp " + (i + 1), index++));
        }

        var bossEntry = Clone(scene, root, bossTemplate, "Boss", index);
        field.entries.Add(bossEntry);
        return new EnemyRoster(field, standard, miniBoss, boss, levelOne, levelTwo, BuildEntrance(scene, bossEntry.melee!));
    }

    private static BossEntrance BuildEntrance(GameScene scene, EnemyMelee boss)
    {
        var body = boss.SceneObject;
        var entrance = body.AddComponent<BossEntrance>();
        entrance.body = boss.body;
        entrance.rig = body.Find(EnemyTemplate.RigName);
        entrance.armour = EnemyTemplate.BossArmourNames.Select(name => body.Find(name)!).ToArray();
        entrance.healthLabel = boss.healthLabel;
        entrance.groundGlow = SceneBlocks.Ground(scene, "Ground glow", body, new Vector3(0f, 0.03f, 0f), SpriteShape.Glow, 3.4f, Color.White,
            Material.Glow("Boss ground glow", GroundGlowColor));
        entrance.groundGlow.SceneObject.SetActive(false);

        // In front of the body, so it steps out of the cloud as the cloud thins.
        var haze = SceneBlocks.Empty(scene, "Haze", body, new Vector3(0f, 1.3f, 0.9f)).AddComponent<SpriteRenderer>();
        haze.shape = SpriteShape.Glow;
        haze.size = new Vector2(7f, 5.5f);
        haze.color = Color.White;
        haze.sharedMaterial = Material.Unlit("Boss haze", DustColor);
        haze.SceneObject.SetActive(false);
        entrance.haze = haze;

        // Beside the body, under the field, which is always shown: the emitter's buffer is made at start-up, not
        // at the first boss's arrival.
        var dust = SceneBlocks.Empty(scene, "Boss dust", body.Transform.Parent!.SceneObject, Vector3.Zero).AddComponent<ParticleEmitter>();
        dust.maxParticles = 64;
        dust.lifetime = 1.4f;
        dust.startSpeed = 3.2f;
        dust.spreadDegrees = 80f;
        dust.gravity = 0.6f;
        dust.startSize = 1.2f;
        dust.endSize = 1.8f;
        dust.color = DustColor;
        entrance.dust = dust;
        return entrance;
    }

    private static EnemyEntry Clone(GameScene scene, SceneObject root, EnemyMelee template, string name, int index)
    {
        var body = scene.Instantiate(template.SceneObject, root);
        body.Name = name;
        body.Transform.LocalPosition = new Vector3(0f, 0f, ParkingZ + index);
        body.GetComponent<PhasedPoseDriver>()!.phase = index * PhaseStep % 1f * 2f;
        var melee = body.GetComponent<EnemyMelee>()!;
        return new EnemyEntry { soldier = melee.body, melee = melee };
    }
}
