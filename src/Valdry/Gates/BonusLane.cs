using System.Numerics;
using Valdry.Army;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Gates;

/// <summary>
/// The moving carrier of level one: the parent of that level's gates and tires. Each frame it slides toward the
/// squad at the run's forward speed, but never brings a live tire closer than <see cref="stopZ"/>, so the squad
/// must shoot the tire down before the lane goes on. It must be neither rotated nor scaled.
/// </summary>
public sealed class BonusLane : Component
{
    private const float BlockedSlack = 0.00001f;

    public RunSettings settings = new();
    public GateCourse? course;
    public ObstacleField? obstacles;

    /// <summary>A live tire's world z never goes below this.</summary>
    public float stopZ = 5f;

    /// <summary>Speed of a gate released by its blocker or release gate, units per second.</summary>
    public float releasedGateSpeed = 24f;

    /// <summary>Total distance moved this run.</summary>
    public float Distance { get; private set; }

    /// <summary>This frame's movement was cut short by a live tire.</summary>
    public bool Blocked { get; private set; }

    public void ResetLane()
    {
        Transform.Position = Vector3.Zero;
        Distance = 0f;
        Blocked = false;
    }

    public void Tick(float dt, ArmyController army, float now)
    {
        // A negative frame time would run the course backwards; it counts as no time.
        var due = settings.forwardSpeed * MathF.Max(dt, 0f);
        var travel = due;
        if (obstacles is not null)
        {
            var tires = obstacles.tires;
            for (var i = 0; i < tires.Length; i++)
            {
                if (tires[i].Health > 0f)
                {
                    travel = MathF.Min(travel, MathF.Max(0f, tires[i].Transform.Position.Z - stopZ));
                }
            }
        }

        Blocked = travel < due - BlockedSlack;
        if (travel != 0f)
        {
            Transform.Position -= Vector3.UnitZ * travel;
        }

        Distance += travel;
        course?.TickIncoming(travel, army, now, MathF.Max(dt, 0f) * releasedGateSpeed);
    }
}
