/*
 * Checks that the diagnostics' per-frame steps allocate nothing in steady state, by calling them
 * directly after a few seconds of play. The shared collection keeps these tests from running in
 * parallel with others in it.
 */
using Valdry.Scene.Composition;
using Valdry.Tests.Core;
using Valdry.Web;

namespace Valdry.Tests.Web;

[Collection(AllocationCollection.Name)]
public sealed class DiagnosticAllocationTests
{
    // The run's own frames allocate the progression record's text on kill frames; these steps are measured alone.
    [Fact]
    public void TheAutopilotTheRecorderAndTheSessionBetweenRecordsAllocateNothing()
    {
        var rush = new QaGame("app?qa=level2mass");
        rush.Seconds(3f);
        var autopilot = rush.Diagnostic<ArmyRushDiagnostic>()!;
        Assert.Equal(0L, Allocations.Steady(10, 300, _ => autopilot.Steer()));

        var course = new QaGame("app?qa=continuity", play: true);
        course.Run.Director.pilot = new BalanceBot(course.Run);
        course.Seconds(2f);
        var recorder = course.Session.continuity!;
        // Puts the next record out of reach, so Update is measured without the cost of building
        // one.
        course.Session.nextReport = float.PositiveInfinity;
        Assert.Equal(0L, Allocations.Steady(10, 300, _ =>
        {
            course.Session.Update();
            recorder.LateUpdate();
        }));
    }
}
