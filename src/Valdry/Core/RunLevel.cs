using Valdry.Enemies;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Core;

/// <summary>One level as the director plays it, made from the level table when the run is assembled.</summary>
public sealed record RunLevel
{
    /// <summary>The gate rows' and the horde's tuning of a gate-rush level; null plays the tire lane's waves.</summary>
    public LevelGameplay? Gameplay { get; init; }

    /// <summary>The enemies' look and multipliers; null keeps the field's own.</summary>
    public EnemyLevelTheme? Theme { get; init; }

    /// <summary>The weapon the squad starts with; null gives the director's starting weapon.</summary>
    public WeaponData? StartingWeapon { get; init; }

    public LevelModifiers Modifiers { get; init; }

    public LevelGameplayMode Mode => Gameplay?.mode ?? LevelGameplayMode.TireLane;
}
