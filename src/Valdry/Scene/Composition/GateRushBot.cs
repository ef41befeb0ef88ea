using Valdry.Core;
using Valdry.Gates;

namespace Valdry.Scene.Composition;

/// <summary>A player of level two, of the simplest kind: steers for the best gate of the nearest row still ahead.</summary>
public sealed class GateRushBot(AssembledRun run) : IRunPilot
{
    /// <summary>The best (or worst) gate of the nearest row still ahead, or null when no row is.</summary>
    public static Gate? Choice(Gate[] gates, bool best)
    {
        Gate? chosen = null;
        var nearest = float.MaxValue;
        for (var k = 0; k + ArmyGateRush.Choices <= gates.Length; k += ArmyGateRush.Choices)
        {
            var z = gates[k].Transform.Position.Z;
            if (z <= 0f || z >= nearest || gates[k].Locked || gates[k].Consumed)
            {
                continue;
            }

            nearest = z;
            chosen = gates[k];
            for (var i = k + 1; i < k + ArmyGateRush.Choices; i++)
            {
                var better = gates[i].evolving.Value > chosen.evolving.Value;
                if (better == best && gates[i].evolving.Value != chosen.evolving.Value)
                {
                    chosen = gates[i];
                }
            }
        }

        return chosen;
    }

    public void Steer()
    {
        if (run.LevelTwo is { } level && Choice(level.Course.gates, best: true) is { } gate)
        {
            run.Motor.SteerToward(gate.Transform.Position.X, run.Army.Count);
        }
    }
}
