/*
 * Tells tire-lane levels from gate-rush ones; RunLevel falls back to TireLane.
 */
namespace Valdry.Core;

public enum LevelGameplayMode
{
    TireLane = 0,
    ArmyGateRush = 1,
}
