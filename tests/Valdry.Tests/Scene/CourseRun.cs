using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Scene;

/// <summary>
/// The level-one course with the squad's real bodies and the enemies, as the composition root assembles it, played
/// by the game's own director.
/// </summary>
internal sealed class CourseRun : Component
{
    public AssembledRun run = null!;
    public int collected;

    public LevelOneCourse Course => run.Course!;

    public static CourseRun Create(FrameDriver host)
    {
        var scene = host.Scene;
        var assembled = RunEntry.Open(scene, new RunStart(Play: true) { Assembly = RunOptions.Course });
        var driver = scene.CreateObject("Course run").AddComponent<CourseRun>();
        driver.run = assembled;
        assembled.Course!.Course.Collected = driver.OnCollected;
        return driver;
    }

    public bool Finished
    {
        get
        {
            foreach (var tire in Course.Obstacles.tires)
            {
                if (!tire.Destroyed)
                {
                    return false;
                }
            }

            foreach (var gate in Course.Course.gates)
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
    public void Steer(float x) =>
        run.Motor.SteerBy(x, run.Army.Count);

    private void OnCollected(string reward) => collected++;
}
