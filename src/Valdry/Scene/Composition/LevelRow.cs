using Valdry.Core;
using Valdry.Enemies;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Scene.Composition;

/// <summary>
/// One line of the level table: how the level plays (<see cref="Mode"/>, whose course is built once for every level
/// of that mode), its enemies' theme, its own gate-rush tuning, the weapon its squad starts with, how the upgrades
/// count, and the bot that plays it for the bench and the tests.
/// </summary>
public sealed record LevelRow
{
    public required LevelGameplayMode Mode { get; init; }

    /// <summary>The enemies' look and multipliers, picked from the roster's themes or made anew.</summary>
    public required Func<EnemyRoster, EnemyLevelTheme> Theme { get; init; }

    /// <summary>A gate-rush level's rows and horde tuning; unused by a tire-lane level.</summary>
    public Func<GameTuning, LevelGameplay> Gameplay { get; init; } = _ => new LevelGameplay();

    /// <summary>The squad's first weapon; null gives the rifle.</summary>
    public Func<SceneAssets, RunSettings, WeaponData?> StartingWeapon { get; init; } = (_, _) => null;

    public LevelModifiers Modifiers { get; init; } = LevelModifiers.Economy;

    /// <summary>Who plays the level when a bot must: the bench's whole runs, the tests.</summary>
    public required Func<AssembledRun, IRunPilot> Bot { get; init; }
}
