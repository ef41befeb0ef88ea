/*
 * Phases of a run; the hint and HUD branch on them.
 */
namespace Valdry.Tuning;

public enum RunState
{
    Running = 0,
    Boss = 1,
    Victory = 2,
    Failed = 3,
    Meta = 4,
}
