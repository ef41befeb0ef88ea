using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>Base combat numbers of one kind of enemy body. Shared by every body of that kind; never changed
/// while a run plays.</summary>
public sealed record EnemyArchetypeConfig : DataAsset
{
    public EnemyRole role { get; init; } = EnemyRole.Standard;

    /// <summary>Health before the theme and spawn multipliers.</summary>
    public float maxHealth { get; init; } = 48f;

    /// <summary>World units per second.</summary>
    public float moveSpeed { get; init; } = 3f;

    /// <summary>One hit of a mini-boss or boss; a standard enemy's hit is sized by its victim instead.</summary>
    public float meleeDamage { get; init; } = 10f;

    /// <summary>An attack starts only on a target this near, and an impact reaches only soldiers this near.</summary>
    public float attackRange { get; init; } = 1.2f;

    /// <summary>How far in front of its target the enemy stands; for standard enemies also the clearance kept
    /// around every ally.</summary>
    public float contactSpacing { get; init; } = 0.8f;

    public float attackCooldown { get; init; } = 1.1f;

    /// <summary>The attack animation plays at 1 / this speed.</summary>
    [AllowedRange(0.01, 60)]
    public float attackDuration { get; init; } = 0.7f;

    /// <summary>Fraction of the attack after which the hit lands.</summary>
    [AllowedRange(0, 1)]
    public float impactNormalizedTime { get; init; } = 0.42f;

    [AllowedRange(0.01, 100)]
    public float scale { get; init; } = 0.72f;

    /// <summary>Body half-width: how wide the enemy is for the squad's fire, in movement and at the divider.</summary>
    public float hitHalfWidth { get; init; } = 0.45f;

    /// <summary>Sideways half-width of the area one impact covers.</summary>
    public float areaHalfWidth { get; init; } = 0.45f;

    [AllowedRange(1, 64)]
    public int maxVictims { get; init; } = 1;

    /// <summary>Seconds the death pose stays before the body is recycled.</summary>
    public float deathDuration { get; init; } = 1.1f;

    /// <summary>Coins for a kill; negative means the role's default.</summary>
    [AllowedRange(-1, 1000000)]
    public int coinReward { get; init; } = -1;

    public int CoinReward => coinReward >= 0
        ? coinReward
        : role switch
        {
            EnemyRole.Boss => 100,
            EnemyRole.MiniBoss => 40,
            _ => 4,
        };

    /// <summary>Seconds from the start of an attack to its hit.</summary>
    public float ImpactDelay => attackDuration * impactNormalizedTime;

    public bool IsBoss => role == EnemyRole.Boss;

    public bool IsMiniBoss => role == EnemyRole.MiniBoss;
}
