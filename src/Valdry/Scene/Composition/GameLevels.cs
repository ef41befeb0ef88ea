using Valdry.Core;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>The game's levels, in order: winning one unlocks the next. A new level is one more row here.</summary>
public static class GameLevels
{
    public static readonly IReadOnlyList<LevelRow> All =
    [
        new LevelRow
        {
            Mode = LevelGameplayMode.TireLane,
            Theme = roster => roster.LevelOneTheme,
            StartingWeapon = (_, settings) => settings.levelOneStartingWeapon,
            Modifiers = LevelModifiers.PerStep,
            Bot = run => new BalanceBot(run),
        },
        new LevelRow
        {
            Mode = LevelGameplayMode.ArmyGateRush,
            Theme = roster => roster.LevelTwoTheme,
            Gameplay = tuning => tuning.LevelTwo,
            Bot = run => new GateRushBot(run),
        },
    ];
}
