using Valdry.Core;
using Valdry.Gates;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Web;

/// <summary>
/// Level two on autopilot: the run is played on a copy of the progression record with level two unlocked and
/// chosen, and as the run's pilot it steers the squad, once a frame, onto the nearest gate ahead worth taking (the boss in a boss fight).
/// The player's saved progress is never written.
/// </summary>
public sealed partial class ArmyRushDiagnostic : Component, IRunPilot
{
    public GameDirector? game;

    public void Initialize(GameDirector director, bool mass)
    {
        game = director;
        var source = director.Progression?.Data.Serialize() ?? string.Empty;
        var copy = ProgressionSaveData.Deserialize(source, director.metaConfig);
        copy.highestUnlockedLevel = 2;
        copy.selectedLevel = 2;
        director.SetProgressionStore(new Store { json = copy.Serialize() });
        director.OpenMeta();
        director.pilot = this;
        director.Restart();
        if (mass)
        {
            director.army?.Add(63, 0f);
        }

        director.followCamera?.Snap();
    }

    /// <summary>The x the squad should steer to: the boss, else the nearest gate ahead with a positive value, else the middle.</summary>
    public static float TargetX(GameDirector director)
    {
        if (director.State == RunState.Boss && director.enemies?.Boss is { } boss)
        {
            return boss.Transform.Position.X;
        }

        Gate? nearest = null;
        var nearestZ = float.PositiveInfinity;
        foreach (var gate in director.ActiveCourse?.gates ?? [])
        {
            var z = gate.Transform.Position.Z;
            if (!gate.Consumed && !gate.Locked && gate.evolving.Value > 0 && z > 0f && z < nearestZ)
            {
                nearest = gate;
                nearestZ = z;
            }
        }

        return nearest?.Transform.Position.X ?? 0f;
    }

    public void Steer()
    {
        if (Enabled && game is { motor: { } motor, army: { } army })
        {
            motor.SteerToward(TargetX(game), army.Count);
        }
    }
}
