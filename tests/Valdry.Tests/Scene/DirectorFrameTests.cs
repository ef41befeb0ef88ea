/*
 * Runs the course preview and the tests' CourseRun side by side, each on its own FrameDriver, and
 * compares text snapshots of both after every 60 frames. A difference in the order of a frame's
 * work would show up as differing text.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scene.Previews;

namespace Valdry.Tests.Scene;

public sealed class DirectorFrameTests
{
    // Everything the frame order decides: where the lane is, what is shot, what the squad became.
    private static string Snapshot(AssembledRun run)
    {
        var course = run.Course!;
        // The "R" format keeps enough digits to tell any two different floats apart, so the
        // comparison is exact.
        var tires = string.Join(",", course.Obstacles.tires.Select(tire => tire.Health.ToString("R")));
        var gates = string.Join(",", course.Course.gates.Select(gate => $"{gate.evolving.Value}{(gate.Consumed ? "c" : "")}{(gate.Locked ? "l" : "")}"));
        var soldiers = string.Join(",", run.Army.Living.Select(soldier => $"{soldier.Transform.Position.X:R}/{soldier.NextShot:R}"));
        return $"{run.Director.Elapsed:R} {course.Lane.Distance:R} {run.Odometer.Distance:R} {run.Combat.Shots} {run.Army.Weapon.displayName} [{tires}] [{gates}] [{soldiers}]";
    }

    [Fact]
    public void ThePreviewAndTheTestsPlayTheSameDirectorFrame()
    {
        var previewHost = new FrameDriver();
        var preview = CoursePreview.Build(previewHost.Scene);
        preview.console = TextWriter.Null;

        var testHost = new FrameDriver();
        var test = CourseRun.Create(testHost);
        // Just the test run is steered here; soldiers' positions are in the snapshot, so the
        // preview has to reach the same lane by itself.
        test.Steer(Valdry.Army.LaneLayout.BonusX);

        for (var second = 0; second < 40; second++)
        {
            previewHost.RunFrames(60);
            testHost.RunFrames(60);
            Assert.Equal(Snapshot(test.run), Snapshot(preview.run!));
        }

        // Two runs that did nothing would match as well, so shooting, travel and a broken tire are
        // required.
        Assert.True(test.run.Combat.Shots > 0);
        Assert.True(test.run.Odometer.Distance > 0f);
        Assert.Contains(test.Course.Obstacles.tires, tire => tire.Destroyed);
    }
}
