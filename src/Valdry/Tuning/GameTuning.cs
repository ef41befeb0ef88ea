using Valdry.Meta;
using Valdry.Weapons;

namespace Valdry.Tuning;

/// <summary>
/// Every number the game plays by, record by record, each with its defaults. A run is built from one of these and
/// keeps it for its whole life; the records are read-only once made, so nothing changes them mid-run.
/// </summary>
public sealed class GameTuning
{
    /// <summary>The tuning the game ships with; shared, since nothing can change it.</summary>
    public static readonly GameTuning Defaults = new();

    public RunSettings Run { get; init; } = new();

    /// <summary>The second level, in the gate-rush mode.</summary>
    public LevelGameplay LevelTwo { get; init; } = new();

    /// <summary>The squad's starting weapon.</summary>
    public WeaponData Rifle { get; init; } = WeaponTable.Ak();

    /// <summary>The weapon that weapon gates and tires hand out.</summary>
    public WeaponData Smg { get; init; } = WeaponTable.Smg();

    public EnemyArchetypeConfig StandardEnemy { get; init; } = new();

    public EnemyArchetypeConfig MiniBoss { get; init; } = new()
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

    public EnemyArchetypeConfig Boss { get; init; } = new()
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

    /// <summary>The enemies' multipliers on level one; their materials are the scene's.</summary>
    public EnemyLevelTheme LevelOneTheme { get; init; } = new() { tier = EnemyColorTier.Red };

    public EnemyLevelTheme LevelTwoTheme { get; init; } = new()
    {
        tier = EnemyColorTier.Green,
        healthMultiplier = 1.25f,
        speedMultiplier = 1.1f,
    };

    public EnemyFieldTuning EnemyField { get; init; } = new();

    /// <summary>The upgrade economy.</summary>
    public MetaProgressionConfig Economy { get; init; } = new();
}
