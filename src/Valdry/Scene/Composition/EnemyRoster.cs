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

    private EnemyRoster(EnemyField field, EnemyArchetypeConfig standard, EnemyArchetypeConfig miniBoss, EnemyArchetypeConfig boss,
        EnemyLevelTheme levelOne, EnemyLevelTheme levelTwo)
    {
        Field = field;
        Standard = standard;
        MiniBoss = miniBoss;
        BossArchetype = boss;
        LevelOneTheme = levelOne;
        LevelTwoTheme = levelTwo;
    }

    public EnemyField Field { get; }

    public EnemyArchetypeConfig Standard { get; }

    public EnemyArchetypeConfig MiniBoss { get; }

    public EnemyArchetypeConfig BossArchetype { get; }

    public EnemyLevelTheme LevelOneTheme { get; }

    public EnemyLevelTheme LevelTwoTheme { get; }

    /// <summary>Builds the field object with its bodies under the scene root; the body templates go under
    /// <paramref name="templatesRoot"/>, which should be inactive.</summary>
    public static EnemyRoster Build(GameScene scene, SceneObject templatesRoot, RunSettings settings,
        int standardBodies = DefaultStandardBodies, int miniBossBodies = DefaultMiniBossBodies)
    {
        var levelOne = new EnemyLevelTheme
        {
            tier = EnemyColorTier.Red,
            puglinMaterial = new Material("Puglin red", new Color(0.86f, 0.2f, 0.16f)),
            impMaterial = new Material("Imp red", new Color(0.42f, 0.07f, 0.09f)),
        };
        var levelTwo = new EnemyLevelTheme
        {
            tier = EnemyColorTier.Green,

            // A sour yellow-green, far from the squad's leaf green, so the horde never reads as more soldiers.
            puglinMaterial = new Material("Puglin green", new Color(0.74f, 0.84f, 0.16f)),
            impMaterial = new Material("Imp green", new Color(0.3f, 0.36f, 0.05f)),
            healthMultiplier = 1.25f,
            speedMultiplier = 1.1f,
        };

        var standard = new EnemyArchetypeConfig();
        var miniBoss = new EnemyArchetypeConfig
        {
            role = EnemyRole.MiniBoss,
            maxHealth = 420f,
            moveSpeed = 2.4f,
            meleeDamage = 45f,
            attackRange = 1.6f,
            contactSpacing = 1f,
            attackCooldown = 1.6f,
            attackDuration = 0.9f,
            scale = 1f,
            hitHalfWidth = 0.65f,
            areaHalfWidth = 0.8f,
            maxVictims = 2,
            deathDuration = 1.4f,
        };
        var boss = new EnemyArchetypeConfig
        {
            role = EnemyRole.Boss,
            maxHealth = 3000f,
            moveSpeed = 2.1f,
            meleeDamage = 90f,
            attackRange = 2.1f,
            contactSpacing = 1.3f,
            attackCooldown = 1.8f,
            attackDuration = 1f,
            scale = 1.5f,
            hitHalfWidth = 0.95f,
            areaHalfWidth = 1.2f,
            maxVictims = 3,
            deathDuration = 1.8f,
        };

        var standardTemplate = EnemyTemplate.Build(scene, templatesRoot, standard, levelOne.puglinMaterial, horned: false, "Puglin template");
        var miniBossTemplate = EnemyTemplate.Build(scene, templatesRoot, miniBoss, levelOne.impMaterial, horned: true, "Imp template");
        var bossTemplate = EnemyTemplate.Build(scene, templatesRoot, boss, levelOne.impMaterial, horned: true, "Boss template");

        var root = scene.CreateObject("Enemy field");
        var field = root.AddComponent<EnemyField>();
        field.settings = settings;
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

        field.entries.Add(Clone(scene, root, bossTemplate, "Boss", index));
        return new EnemyRoster(field, standard, miniBoss, boss, levelOne, levelTwo);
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
