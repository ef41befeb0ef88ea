using Valdry.Army;
using Valdry.Core;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>
/// The balance table's player, of the simplest kind: steers into the bonus lane to shoot the tires and collect
/// the gates, and across to the main lane whenever a boss has to be fought.
/// </summary>
public sealed class BalanceBot(AssembledRun run) : IRunPilot
{
    public void Steer() =>
        run.Motor.SteerToward(run.Director.State == RunState.Boss ? LaneLayout.MainX : LaneLayout.BonusX, run.Army.Count);
}
