/*
 * Checks what the course does across several gates: choosing a target for a shot, collecting one
 * gate of a choice group, ticking feedback and reporting a reward. Gates are placed through
 * CourseFixture and reset by StartRun before the course is asked anything. The squad stays at x 0,
 * and the tests call the course directly instead of letting the lane tick it.
 */
using System.Numerics;
using Valdry.Gates;

namespace Valdry.Tests.Gates;

public sealed class GateCourseTests
{
    [Fact]
    public void FindTargetPicksTheNearestTargetableGateInTheColumn()
    {
        var course = new CourseFixture();
        course.AddGate(GateKind.Add, 0f, 3f, width: 4f);
        var tieFirst = course.AddGate(GateKind.Evolving, 1f, 8f, width: 4f);
        var tieSecond = course.AddGate(GateKind.Evolving, -1f, 8f, width: 4f);
        var far = course.AddGate(GateKind.Negative, 0f, 15f, width: 4f);
        far.evolving = new EvolvingValue(-2, 2, 60f);
        course.AddGate(GateKind.Evolving, 0f, -1f, width: 4f); // behind the muzzle
        course.StartRun();
        var muzzle = new Vector3(0f, 1f, 0f);

        Assert.Same(tieFirst, course.Course.FindTarget(muzzle, 17f, 99f)); // plain gates take no shots; ties keep the earlier
        tieFirst.Lock();
        Assert.Same(tieSecond, course.Course.FindTarget(muzzle, 17f, 0f));
        // A width of 4 reaches 2 to each side. The second gate of the pair covers x -3 to 1 and
        // misses x 2, while the far gate covers -2 to 2 with its edge included.
        Assert.Same(far, course.Course.FindTarget(new Vector3(2f, 1f, 0f), 17f, 0f)); // x 2 is at the edge of the first pair's column
        Assert.Null(course.Course.FindTarget(new Vector3(2.01f, 1f, 0f), 17f, 0f));
        Assert.Null(course.Course.FindTarget(new Vector3(2f, 1f, 7f), 8f, 0f)); // exactly at the range is not chosen
        // The range is measured along z only: 15 - 7 = 8 fits in 8.01, although the straight line
        // from x 2 to the gate is longer than 8.2.
        Assert.Same(far, course.Course.FindTarget(new Vector3(2f, 1f, 7f), 8.01f, 0f));
    }

    [Fact]
    public void CollectRefusedChangesNothing()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Damage, 0f, 3f);
        var partner = course.AddGate(GateKind.Add, 0f, 3f);
        gate.choiceGroup = partner.choiceGroup = 1;
        course.StartRun();
        // A damage gate refuses to be applied. Collect must then leave the rest of the choice
        // group open, or the player would lose the partner without getting a reward.
        Assert.False(course.Course.Collect(gate, course.Army, 0f));
        Assert.False(partner.Locked);
        Assert.Empty(course.Toasts);
        Assert.True(course.Course.Collect(partner, course.Army, 0f));
        Assert.True(gate.Locked);
    }

    [Fact]
    public void TickFeedbackOnlyTicksTheGates()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Evolving, 0f, 3f);
        course.StartRun();
        // 60 damage is one full step, so the label starts to flash at 1. By 2 the flash has to be
        // over, while the gate still stands at z 3 because feedback does not move it.
        gate.Hit(60f, 1f);
        course.Course.TickFeedback(2f);
        Assert.Equal(new Vector3(0f, 0f, 3f), gate.Transform.Position);
        Assert.Equal(Valdry.Platform.Color.White, gate.label!.color);
    }

    [Fact]
    public void TheListenerIsReplacedNotAdded()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 0f, 3f);
        course.StartRun();
        var heard = new List<string>();
        // Collected holds whatever was assigned last, so this assignment drops the fixture's own
        // listener and Toasts stays empty.
        course.Course.Collected = heard.Add;
        course.Course.Collect(gate, course.Army, 0f);
        Assert.Equal(["+4 SOLDIERS"], heard);
        Assert.Empty(course.Toasts);
    }
}
