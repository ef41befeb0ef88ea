using Valdry.Army;
using Valdry.Core;
using Valdry.Gates;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Desktop.Soak;

/// <summary>
/// A seeded player that drags the squad about. Half the runs wander anywhere across the lane; the other half
/// play roughly as a player would, so that some runs get far: on level one they keep to the bonus lane and
/// cross to the main lane for the bosses, on level two they head for the best gate of the nearest row, now and then for another one.
/// </summary>
internal sealed class RandomSteering : IRunPilot
{
    private const float Reach = 5f;
    private const float Jitter = 0.9f;
    private const double BestGateOdds = 0.85;

    private readonly AssembledRun run;
    private readonly Random random;
    private readonly bool keepsToLanes;
    private float targetX;
    private float changeAt;

    public RandomSteering(AssembledRun run, int seed)
    {
        this.run = run;
        random = new Random(seed);
        keepsToLanes = random.Next(2) == 0;
    }

    /// <summary>Drags toward the current target, picking a new one at random moments.</summary>
    public void Steer()
    {
        var director = run.Director;
        var now = director.Elapsed;
        if (now >= changeAt)
        {
            targetX = !keepsToLanes ? Spread(Reach)
                : director.IsArmyGateRush ? GateOfNearestRow(run.LevelTwo!.Course.gates) ?? Spread(Reach)
                : (director.State == RunState.Boss ? LaneLayout.MainX : LaneLayout.BonusX) + Spread(Jitter);
            changeAt = now + 0.15f + (float)random.NextDouble() * 2.5f;
        }

        run.Motor.SteerToward(targetX, run.Army.Count);
    }

    /// <summary>The x of a gate in the nearest open row still ahead (mostly its best one), or null when none is.</summary>
    private float? GateOfNearestRow(Gate[] gates)
    {
        var row = -1;
        var nearest = float.MaxValue;
        for (var k = 0; k + ArmyGateRush.Choices <= gates.Length; k += ArmyGateRush.Choices)
        {
            var z = gates[k].Transform.Position.Z;
            if (z > 0f && z < nearest && !gates[k].Locked && !gates[k].Consumed)
            {
                nearest = z;
                row = k;
            }
        }

        if (row < 0)
        {
            return null;
        }

        var chosen = row + random.Next(ArmyGateRush.Choices);
        if (random.NextDouble() < BestGateOdds)
        {
            for (var i = row; i < row + ArmyGateRush.Choices; i++)
            {
                chosen = gates[i].evolving.Value > gates[chosen].evolving.Value ? i : chosen;
            }
        }

        return gates[chosen].Transform.Position.X;
    }

    private float Spread(float half) => ((float)random.NextDouble() * 2f - 1f) * half;
}
