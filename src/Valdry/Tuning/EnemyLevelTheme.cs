using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>Look and multipliers shared by every enemy of one field.</summary>
public sealed record EnemyLevelTheme : DataAsset
{
    public EnemyColorTier tier { get; init; } = EnemyColorTier.Red;

    /// <summary>Worn by mini-bosses and the boss.</summary>
    public Material? impMaterial { get; init; }

    /// <summary>Worn by standard enemies.</summary>
    public Material? puglinMaterial { get; init; }

    public float healthMultiplier { get; init; } = 1f;
    public float damageMultiplier { get; init; } = 1f;
    public float speedMultiplier { get; init; } = 1f;
    public float cooldownMultiplier { get; init; } = 1f;

    public int LevelNumber => (int)tier + 1;

    public float Health(EnemyArchetypeConfig config) => config.maxHealth * healthMultiplier;

    public float Damage(EnemyArchetypeConfig config) => config.meleeDamage * damageMultiplier;

    public float Speed(EnemyArchetypeConfig config) => config.moveSpeed * speedMultiplier;

    /// <summary>Never shorter than the attack itself.</summary>
    public float Cooldown(EnemyArchetypeConfig config) =>
        MathF.Max(config.attackDuration, config.attackCooldown * cooldownMultiplier);

    public Material? Material(EnemyArchetypeConfig config) =>
        config.role == EnemyRole.Standard ? puglinMaterial : impMaterial;
}
