using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scenery;

/// <summary>
/// Slides a repeating piece of scenery (road markings, the bridge's spans and towers) toward the squad with the
/// run, wrapping every <see cref="period"/> units, so the bridge is seen to move with the course in both levels.
/// Purely visual: it follows the run's odometer late in each frame, like the camera, and writes its position only
/// when it changes.
/// </summary>
public sealed class ScrollingScenery : Component
{
    public RunOdometer? odometer;

    /// <summary>Length after which the scenery repeats itself.</summary>
    public float period = 5f;

    /// <summary>The scenery's local z at the run's start.</summary>
    public float baseZ;

    public static float Offset(float distance, float period)
    {
        if (period <= 0f)
        {
            return 0f;
        }

        var wrapped = distance % period;
        return wrapped < 0f ? -wrapped - period : -wrapped;
    }

    protected internal override void LateUpdate()
    {
        if (odometer is null)
        {
            return;
        }

        var position = Transform.LocalPosition;
        var z = baseZ + Offset(odometer.Distance, period);
        if (position.Z != z)
        {
            Transform.LocalPosition = position with { Z = z };
        }
    }
}
