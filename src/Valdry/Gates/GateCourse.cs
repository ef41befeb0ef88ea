using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Gates;

/// <summary>
/// The fixed set of gates of one level section. Moves each gate toward the squad with its carrier, holds back
/// the gates not yet deliverable, decides at z = 0 whether the squad went through a gate or beside it, and
/// offers the nearest shootable gate to the soldiers' fire. Array order is the order of every loop.
/// </summary>
public sealed class GateCourse : Component
{
    public Gate[] gates = [];

    /// <summary>World z at which a held gate stops and waits.</summary>
    public float shootableStopZ = 12f;

    private Vector3[]? initialLocalPositions;

    /// <summary>Told the reward text of every collected gate. Assigned, not added to: one listener (the HUD toast).</summary>
    public Action<string>? Collected { get; set; }

    /// <summary>At every run start: each gate back where it was first seen, and fresh.</summary>
    public void ResetCourse()
    {
        if (initialLocalPositions is null || initialLocalPositions.Length != gates.Length)
        {
            initialLocalPositions = new Vector3[gates.Length];
            for (var i = 0; i < gates.Length; i++)
            {
                initialLocalPositions[i] = gates[i].Transform.LocalPosition;
            }
        }

        for (var i = 0; i < gates.Length; i++)
        {
            gates[i].Transform.LocalPosition = initialLocalPositions[i];
            gates[i].ResetGate();
        }
    }

    /// <summary>Once a frame while the carrier moves. The carrier has already moved every gate toward the squad by
    /// <paramref name="travel"/>; a released gate may move up to <paramref name="releasedTravel"/>.</summary>
    public void TickIncoming(float travel, ArmyController army, float now, float releasedTravel)
    {
        for (var i = 0; i < gates.Length; i++)
        {
            var gate = gates[i];
            gate.Tick(now);
            if (gate.Consumed || gate.Locked)
            {
                continue;
            }

            var z = gate.Transform.Position.Z;
            var step = travel;
            var linked = gate.blocker is not null || gate.releaseAfter is not null;
            if (linked && gate.Available && gate.DeliveryUnlocked)
            {
                step = MathF.Max(travel, releasedTravel);
            }

            // Held gates stop at the waiting line; z + travel is where the gate stood before the carrier moved.
            var untilStopLine = MathF.Max(0f, z + travel - shootableStopZ);
            if (gate.requireMaxForRelease && gate.Targetable)
            {
                step = MathF.Min(step, untilStopLine);
            }

            if (gate.Available && !gate.DeliveryUnlocked)
            {
                step = MathF.Min(step, untilStopLine);
            }

            if (step != travel)
            {
                var local = gate.Transform.LocalPosition;
                local.Z += travel - step;
                gate.Transform.LocalPosition = local;
            }

            var crossed = z + travel - step;
            if (step > 0f && crossed <= 0f && crossed + step >= 0f)
            {
                var squadX = army.Transform.Position.X;
                var gateX = gate.Transform.Position.X;
                if (MathF.Abs(squadX - gateX) <= gate.width * 0.5f)
                {
                    Collect(gate, army, now);
                }
                else
                {
                    gate.Lock();
                }
            }
        }
    }

    /// <summary>When nothing moves (a level-two boss fight, after the run ended): feedback only.</summary>
    public void TickFeedback(float now)
    {
        for (var i = 0; i < gates.Length; i++)
        {
            gates[i].Tick(now);
        }
    }

    /// <summary>Applies the gate, locks the rest of its choice group and announces its reward; false, changing
    /// nothing, when the gate refuses.</summary>
    public bool Collect(Gate gate, ArmyController army, float now)
    {
        if (!gate.Apply(army, now))
        {
            return false;
        }

        if (gate.choiceGroup != 0)
        {
            for (var i = 0; i < gates.Length; i++)
            {
                if (gates[i] != gate && gates[i].choiceGroup == gate.choiceGroup)
                {
                    gates[i].Lock();
                }
            }
        }

        Scene.Audio.Play(AudioCue.GateCollect);
        Collected?.Invoke(gate.RewardText);
        return true;
    }

    /// <summary>The nearest targetable gate whose width covers the muzzle's x, 0 to <paramref name="range"/> ahead
    /// (exclusive at the range); the earlier gate wins a tie. <paramref name="armyX"/> takes no part.</summary>
    public Gate? FindTarget(Vector3 origin, float range, float armyX)
    {
        var best = range * range;
        Gate? chosen = null;
        for (var i = 0; i < gates.Length; i++)
        {
            var gate = gates[i];
            var position = gate.Transform.Position;
            if (MathF.Abs(origin.X - position.X) > gate.width * 0.5f || !gate.Targetable)
            {
                continue;
            }

            var d = position.Z - origin.Z;
            if (d < 0f || d > range)
            {
                continue;
            }

            if (d * d < best)
            {
                chosen = gate;
                best = d * d;
            }
        }

        return chosen;
    }
}
