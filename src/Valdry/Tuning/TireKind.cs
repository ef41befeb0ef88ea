/*
 * Labels a TireStage with one of four kinds of tire obstacle.
 */
namespace Valdry.Tuning;

public enum TireKind
{
    Passage = 0,
    Bonus = 1,
    Weapon = 2,
    Recruit = 3,
}
