/*
 * Selects how a level plays; LevelGameplay defaults to ArmyGateRush.
 */
namespace Valdry.Tuning;

public enum LevelGameplayMode
{
    TireLane = 0,
    ArmyGateRush = 1,
}
