using Valdry.Army;
using Valdry.Core;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scene;
using Valdry.Weapons;

namespace Valdry.Tests.Scene;

/// <summary>
/// The level-one course with a squad, ticked once a frame in the director's order (tires, steering, lane, squad,
/// fire) by a stand-in for the director and the combat: every due soldier fires straight ahead at the nearer of
/// the tire and the gate in its column, through the tire field's and the gates' own operations.
/// </summary>
internal sealed class CourseRun : Component
{
    public LevelOneCourse course = null!;
    public ArmyController army = null!;
    public RunnerMotor motor = null!;
    public float now;
    public int collected;
    public int shots;

    public static CourseRun Create(HeadlessHost host)
    {
        var scene = host.Scene;
        var settings = new RunSettings();
        var course = LevelOneCourse.Build(scene, settings, SceneWeapons.Smg());

        var template = scene.CreateObject("Soldier template");
        template.SetActive(false);
        template.AddComponent<MeshRenderer>();
        var squad = scene.CreateObject("Squad");
        var army = squad.AddComponent<ArmyController>();
        army.soldierTemplate = template.AddComponent<Soldier>();
        army.settings = settings;
        army.fallenRoot = scene.CreateObject("Fallen");
        var motor = squad.AddComponent<RunnerMotor>();
        motor.settings = settings;

        var run = scene.CreateObject("Course run").AddComponent<CourseRun>();
        run.course = course;
        run.army = army;
        run.motor = motor;
        course.Course.Collected = run.OnCollected;

        // Every body joins once before the run so that its first join during the run costs nothing.
        army.ResetArmy(new WeaponData(), 0f);
        army.Add(settings.maxSoldiers, 0f);
        army.ResetArmy(new WeaponData(), 0f);

        motor.ResetMotor();
        course.Lane.ResetLane();
        course.Course.ResetCourse();
        course.Obstacles.ResetField();
        return run;
    }

    public bool Finished
    {
        get
        {
            foreach (var tire in course.Obstacles.tires)
            {
                if (!tire.Destroyed)
                {
                    return false;
                }
            }

            foreach (var gate in course.Course.gates)
            {
                if (gate.blocker is not null && !gate.Consumed && !gate.Locked)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Drags the squad's target by <paramref name="x"/> world units, as a finger would.</summary>
    public void Steer(float x) => motor.ApplyDrag(x / 13f * Scene.Input.ScreenWidth, Scene.Input.ScreenWidth, army.Count);

    protected internal override void Update()
    {
        var dt = Scene.Time.DeltaTime;
        now += dt;
        course.Obstacles.Tick(now);
        motor.Tick(dt, army.Count);
        course.Lane.Tick(dt, army, now);
        army.Tick(now, dt, false);
        Fire();
    }

    private void OnCollected(string reward) => collected++;

    private void Fire()
    {
        var living = army.Living;
        var weapon = army.Weapon;
        for (var i = 0; i < living.Count; i++)
        {
            var soldier = living[i];
            if (now < soldier.NextShot)
            {
                continue;
            }

            soldier.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            var muzzle = soldier.Muzzle;
            var tire = course.Obstacles.FindTarget(army, muzzle, weapon.range);
            var gate = course.Course.FindTarget(muzzle, weapon.range, army.Transform.Position.X);
            var tireDistance = float.PositiveInfinity;
            if (tire is not null)
            {
                var box = tire.WorldBounds;
                tireDistance = MathF.Max(0f, box.Center.Z - box.Extents.Z - muzzle.Z);
            }

            var gateDistance = gate is null ? float.PositiveInfinity : gate.Transform.Position.Z - muzzle.Z;
            var interval = army.ShotInterval;
            soldier.NextShot = (now - soldier.NextShot < interval ? soldier.NextShot : now) + interval;
            shots++;
            if (tire is not null && tireDistance <= gateDistance)
            {
                course.Obstacles.LockResistance(tire, army);
                tire.Hit(army.ShotDamage, now);
            }
            else
            {
                gate?.Hit(army.ShotDamage, now);
            }
        }
    }
}
