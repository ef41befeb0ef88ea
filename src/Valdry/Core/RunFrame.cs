using Valdry.Army;
using Valdry.Combat;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Runner;
using Valdry.Scenery;
using Valdry.Weapons;

namespace Valdry.Core;

/// <summary>
/// The run's frame, in the one order every caller uses: the shot effects, the tires, the steering, the lane, the
/// squad, then the squad's fire. Previews, tests and the game all advance a run through <see cref="Advance"/>, so none of them
/// can drift from the others.
/// </summary>
public sealed class RunFrame
{
    private readonly ArmyController army;
    private readonly RunnerMotor motor;
    private readonly ArmyCombat combat;
    private readonly ShotEffects effects;
    private readonly RunOdometer odometer;
    private readonly BonusLane? lane;
    private readonly GateCourse? course;
    private readonly ObstacleField? obstacles;

    public RunFrame(
        ArmyController army, RunnerMotor motor, ArmyCombat combat, ShotEffects effects, RunOdometer odometer,
        BonusLane? lane, GateCourse? course, ObstacleField? obstacles)
    {
        this.effects = effects;
        this.army = army;
        this.motor = motor;
        this.combat = combat;
        this.odometer = odometer;
        this.lane = lane;
        this.course = course;
        this.obstacles = obstacles;
    }

    /// <summary>The run clock: seconds since <see cref="Restart"/>.</summary>
    public float Now { get; private set; }

    /// <summary>Whether the squad fires on its own; previews may hold its fire.</summary>
    public bool Firing { get; set; } = true;

    /// <summary>A fresh run: the clock at zero, a squad of one with <paramref name="weapon"/>, the course at its start.</summary>
    public void Restart(WeaponData weapon)
    {
        Now = 0f;
        odometer.Distance = 0f;
        motor.ResetMotor();
        army.ResetArmy(weapon, Now);
        combat.ResetCombat();
        effects.Clear();
        lane?.ResetLane();
        course?.ResetCourse();
        obstacles?.ResetField();
    }

    /// <summary>Plays <paramref name="dt"/> seconds of the run.</summary>
    public void Advance(float dt)
    {
        Now += dt;
        effects.Tick(Now);
        obstacles?.Tick(Now);
        motor.Tick(dt, army.Count);
        if (lane is not null)
        {
            lane.Tick(dt, army, Now);
            odometer.Distance = lane.Distance;
        }

        army.Tick(Now, dt, false);
        if (Firing)
        {
            combat.Tick(Now, false);
        }
    }
}
