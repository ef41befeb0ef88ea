using System.Numerics;
using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;

namespace Valdry.Scene.Previews;

/// <summary>
/// The squad's fire as the course preview plays it until the combat exists: every soldier whose shot is due fires
/// straight ahead at the nearer of the tire and the gate in its column (the tire on a tie), through the tire field's
/// and the gates' own operations, and keeps its own rhythm. Allocates nothing.
/// </summary>
public static class CourseFire
{
    /// <summary>Fires every due shot; returns how many were fired.</summary>
    public static int Volley(ArmyController army, ObstacleField obstacles, GateCourse course, float now)
    {
        var living = army.Living;
        var weapon = army.Weapon;
        var fired = 0;
        for (var i = 0; i < living.Count; i++)
        {
            var soldier = living[i];
            if (now < soldier.NextShot)
            {
                continue;
            }

            soldier.Transform.LocalRotation = Quaternion.Identity;
            var muzzle = soldier.Muzzle;
            var interval = army.ShotInterval;
            soldier.NextShot = (now - soldier.NextShot < interval ? soldier.NextShot : now) + interval;
            Shoot(army, obstacles, course, muzzle, weapon.range, army.ShotDamage, now);
            fired++;
        }

        return fired;
    }

    /// <summary>One shot from <paramref name="muzzle"/> along +z: the tire or the gate it reaches first takes it.</summary>
    public static bool Shoot(ArmyController army, ObstacleField obstacles, GateCourse course, Vector3 muzzle, float range, float damage, float now)
    {
        var tire = obstacles.FindTarget(army, muzzle, range);
        var gate = course.FindTarget(muzzle, range, army.Transform.Position.X);
        var tireDistance = float.PositiveInfinity;
        if (tire is not null)
        {
            var box = tire.WorldBounds;
            tireDistance = MathF.Max(0f, box.Center.Z - box.Extents.Z - muzzle.Z);
        }

        var gateDistance = gate is null ? float.PositiveInfinity : gate.Transform.Position.Z - muzzle.Z;
        if (tire is not null && tireDistance <= gateDistance)
        {
            obstacles.LockResistance(tire, army);
            return tire.Hit(damage, now);
        }

        gate?.Hit(damage, now);
        return gate is not null;
    }
}
