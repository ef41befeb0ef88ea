using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scene;
using Valdry.Scene.Previews;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Tests.Scene;

/// <summary>
/// The level-one course with the squad's real bodies, ticked once a frame in the director's order (tires, steering,
/// lane, squad, fire) by a stand-in for the director; the preview's stand-in fire shoots through the tire field's
/// and the gates' own operations.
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

        var (army, motor) = SquadBuilder.Build(scene, settings);

        var run = scene.CreateObject("Course run").AddComponent<CourseRun>();
        run.course = course;
        run.army = army;
        run.motor = motor;
        course.Course.Collected = run.OnCollected;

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
        shots += CourseFire.Volley(army, course.Obstacles, course.Course, now);
    }

    private void OnCollected(string reward) => collected++;
}
