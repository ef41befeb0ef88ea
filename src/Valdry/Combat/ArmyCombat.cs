using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;

namespace Valdry.Combat;

/// <summary>
/// The squad's own fire: once a frame every soldier whose shot is due fires one shot straight ahead, at the
/// nearest target in its own column. Soldiers keep their own shot clocks, so the fire is spread out in time.
/// </summary>
public sealed class ArmyCombat : Component
{
    private static readonly ProfilerMarker AlliesMarker = new("Valdry.Combat.Allies");

    public ArmyController? army;
    public EnemyField? enemies;
    public GateCourse? course;
    public ShotEffects? effects;

    /// <summary>Tire targets; none in gate-rush mode.</summary>
    public ObstacleField? obstacles;

    /// <summary>Keep each soldier's exact rhythm (level one) instead of restarting it from the current frame.</summary>
    public bool PreserveCadence { get; set; } = true;

    /// <summary>Shots fired since the last <see cref="ResetCombat"/>, hits and misses alike.</summary>
    public int Shots { get; private set; }

    public void ResetCombat() => Shots = 0;

    /// <summary>Fires every shot due at <paramref name="now"/>, at most one per soldier; a disabled combat holds
    /// its fire.</summary>
    public void Tick(float now, bool bossFight)
    {
        if (army is null || !Enabled)
        {
            return;
        }

        using var scope = AlliesMarker.Auto();
        var living = army.Living;
        var range = army.Weapon.range;
        var interval = army.ShotInterval;
        var damage = army.ShotDamage;
        for (var i = 0; i < living.Count; i++)
        {
            var soldier = living[i];
            if (now < soldier.NextShot)
            {
                continue;
            }

            soldier.Transform.LocalRotation = Quaternion.Identity;
            var muzzle = soldier.Muzzle;
            var start = PreserveCadence && now - soldier.NextShot < interval ? soldier.NextShot : now;
            soldier.NextShot = start + interval;
            Fire(muzzle, range, damage, now, bossFight);
        }
    }

    /// <summary>One shot from <paramref name="muzzle"/> along the world's forward axis, drawn as a tracer up to what
    /// it reaches: the nearest target in the muzzle's column takes it. Counts in
    /// <see cref="Shots"/>, hit or miss; returns whether anything was in reach.</summary>
    public bool Fire(Vector3 muzzle, float range, float damage, float now, bool bossFight)
    {
        if (army is null)
        {
            return false;
        }

        Shots++;

        var enemy = enemies?.FindTarget(muzzle, range, bossFight);
        var tire = obstacles?.FindTarget(army, muzzle, range);
        var gate = course?.FindTarget(muzzle, range, army.Transform.Position.X);
        var enemyDistance = enemy is null
            ? float.PositiveInfinity
            : MathF.Max(0f, enemy.Transform.Position.Z - muzzle.Z - enemy.forwardHitHalfWidth);
        var tireDistance = float.PositiveInfinity;
        if (tire is not null)
        {
            var box = tire.WorldBounds;
            tireDistance = MathF.Max(0f, box.Center.Z - box.Extents.Z - muzzle.Z);
        }

        var gateDistance = gate is null ? float.PositiveInfinity : gate.Transform.Position.Z - muzzle.Z;
        var length = MathF.Min(MathF.Min(range, enemyDistance), MathF.Min(tireDistance, gateDistance));
        var hit = enemy is not null || tire is not null || gate is not null;
        effects?.Emit(muzzle, muzzle + Vector3.UnitZ * length, army.Weapon.tracerColor, now, hit);
        var audio = Scene.Audio;
        audio.Play(army.Weapon.shotSound);
        if (hit)
        {
            audio.Play(AudioCue.Hit);
        }

        // Ties go to the tire, then to the enemy.
        if (tire is not null && tireDistance <= gateDistance && tireDistance <= enemyDistance)
        {
            obstacles!.LockResistance(tire, army);
            tire.Hit(damage, now);
        }
        else if (enemy is not null && enemyDistance <= gateDistance)
        {
            enemies!.DamageTarget(enemy, damage, now);
        }
        else
        {
            gate?.Hit(damage, now);
        }

        return hit;
    }
}
