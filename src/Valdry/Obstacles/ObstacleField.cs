using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Obstacles;

/// <summary>
/// The level-one tires in course order. The n-th tire takes its kind and hit points from the n-th stage of the
/// run's tire stage table; tires beyond the table keep their own.
/// </summary>
public sealed class ObstacleField : Component
{
    public TireObstacle[] tires = [];
    public RunSettings? settings;

    /// <summary>At every run start.</summary>
    public void ResetField()
    {
        var stages = settings?.tireStages ?? [];
        for (var i = 0; i < tires.Length; i++)
        {
            var tire = tires[i];
            if (settings is not null && i < stages.Length)
            {
                tire.kind = stages[i].kind;
                tire.encounterProgress = stages[i].progress;
                tire.initialHealth = settings.TireHealthAt(stages[i].progress);
            }

            tire.ResetObstacle();
        }
    }

    public void Tick(float now)
    {
        for (var i = 0; i < tires.Length; i++)
        {
            tires[i].Tick(now);
        }
    }

    /// <summary>Before every hit on a tire: fixes its hit points at its stage's value the first time.</summary>
    public void LockResistance(TireObstacle tire, ArmyController army)
    {
        if (settings is null || tire.ResistanceLocked)
        {
            return;
        }

        var index = Array.IndexOf(tires, tire);
        if (index < 0 || index >= settings.tireStages.Length)
        {
            return;
        }

        var weapon = army.Weapon;
        tire.LockResistance(settings.TireHealthForWeapon(index, weapon.damage * weapon.shotsPerSecond));
    }

    /// <summary>The nearest live tire ahead of a muzzle at <paramref name="origin"/> whose box covers its x and
    /// whose front face lies within <paramref name="range"/>; the earlier tire wins a tie.</summary>
    public TireObstacle? FindTarget(ArmyController? army, Vector3 origin, float range)
    {
        var best = range * range;
        TireObstacle? chosen = null;
        for (var i = 0; i < tires.Length; i++)
        {
            var tire = tires[i];
            if (tire.Destroyed)
            {
                continue;
            }

            var box = tire.WorldBounds;
            if (origin.X < box.Center.X - box.Extents.X || origin.X > box.Center.X + box.Extents.X)
            {
                continue;
            }

            var near = MathF.Max(0f, box.Center.Z - box.Extents.Z - origin.Z);
            if (near > range || tire.AimPoint.Z < origin.Z)
            {
                continue;
            }

            if (near * near < best)
            {
                chosen = tire;
                best = near * near;
            }
        }

        return chosen;
    }
}
