/*
 * Checks BonusLane, the carrier that brings tires and gates to the squad at z 0. Tick takes the
 * frame's time step and the run clock, and StartRun comes first because it puts the lane and its
 * gates at their start. A standing tire stops the whole carrier with the tire at z 5, while an
 * unreleased gate waits alone at z 12 as the carrier moves on. The default carrier speed is 3.2,
 * or 0.32 per 0.1 second step; a gate let go by its tire or by an earlier gate moves at 24
 * instead. The army starts with one soldier.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Tuning;

namespace Valdry.Tests.Gates;

public sealed class BonusLaneTests
{
    [Fact]
    public void ALiveTireHoldsTheLaneAtTheStopLine()
    {
        var course = new CourseFixture(settings: new RunSettings { forwardSpeed = 10f });
        var tire = course.AddTire(0f, 7f, 50f);
        course.StartRun();

        // The step would cover 10 units, but the carrier is cut to 2 so that the tire stops at 7 -
        // 2 = 5 instead of running through the line.
        course.Tick(1f, 1f);
        Assert.Equal(2f, course.Lane.Distance, 5);
        Assert.True(course.Lane.Blocked);
        Assert.Equal(5f, tire.Transform.Position.Z, 5);

        course.Tick(1f, 2f);
        Assert.Equal(2f, course.Lane.Distance, 5);
        Assert.True(course.Lane.Blocked);

        // Hitting the tire for its full 50 frees the lane, and the next second covers the whole 10
        // units: 2 + 10 = 12.
        tire.Hit(50f, 2f); // destroyed tires hold nothing
        course.Tick(1f, 3f);
        Assert.Equal(12f, course.Lane.Distance, 5);
        Assert.False(course.Lane.Blocked);
    }

    [Fact]
    public void AReleasedGateGainsOnTheCarrier()
    {
        var course = new CourseFixture();
        var tire = course.AddTire(0f, 6f, 10f);
        var released = course.AddGate(GateKind.Add, 0f, 20f, width: 3f, amount: 2);
        released.blocker = tire;
        // Set at x 8 with width 3, so it stays clear of the squad and serves only to compare
        // speeds.
        var unlinked = course.AddGate(GateKind.Add, 8f, 20f, width: 3f);
        course.StartRun();
        tire.Hit(10f, 0f);

        course.Tick(0.1f, 0.1f);
        Assert.Equal(0.32f, course.Lane.Distance, 5);
        Assert.Equal(20f - 2.4f, released.Transform.Position.Z, 4);
        Assert.Equal(20f - 0.32f, unlinked.Transform.Position.Z, 4); // no link: it rides with the carrier

        var frames = 1;
        while (!released.Consumed && frames++ < 100)
        {
            course.Tick(0.1f, frames * 0.1f);
        }

        // 20 / 2.4 is 8.33, so the gate crosses the squad in the ninth frame.
        Assert.Equal(9, frames); // 20 units at 2.4 a frame
        Assert.Equal(3, course.Army.Count);
        Assert.Equal(["+2 SOLDIERS"], course.Toasts);
    }

    [Fact]
    public void AGateReleasedByAnotherWaitsAtTheStopLineThenGainsOnTheCarrier()
    {
        var course = new CourseFixture();
        var first = course.AddGate(GateKind.Add, 0f, 14f, amount: 1);
        var second = course.AddGate(GateKind.Add, 0f, 20f, amount: 2);
        second.releaseAfter = first;
        course.StartRun();

        var frame = 0;
        // After 43 frames the carrier has moved 13.76, so the first gate is still 0.24 in front of
        // the squad. Unheld, the second would already be at 6.24.
        while (frame < 43)
        {
            frame++;
            course.Tick(0.1f, frame * 0.1f);
        }

        Assert.False(first.Consumed);
        Assert.Equal(12f, second.Transform.Position.Z, 4); // held although the carrier kept moving

        frame++;
        course.Tick(0.1f, frame * 0.1f); // the first gate reaches the squad; the second follows at 24 units a second
        Assert.True(first.Consumed);
        // The second gate moves in the same tick that collects the first, so the release is seen
        // without a frame of delay.
        Assert.Equal(12f - 2.4f, second.Transform.Position.Z, 4);

        // From 9.6 at 2.4 a step the gate needs about four steps; the fifth leaves room for
        // rounding.
        for (var i = 0; i < 5; i++)
        {
            frame++;
            course.Tick(0.1f, frame * 0.1f);
        }

        Assert.True(second.Consumed);
        Assert.Equal(["+1 SOLDIERS", "+2 SOLDIERS"], course.Toasts);
    }

    [Fact]
    public void AGateThatNeedsItsMaximumWaitsAtTheStopLine()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Evolving, 0f, 16f);
        gate.evolving = new EvolvingValue(2, 3, 60f);
        gate.requireMaxForRelease = true;
        course.StartRun();

        for (var i = 1; i <= 40; i++)
        {
            course.Tick(0.1f, i * 0.1f);
        }

        Assert.Equal(12.8f, course.Lane.Distance, 3);
        // The carrier has moved 12.8, which would have put the gate at 3.2. It waits at 12 because
        // its value is still 2 of 3.
        Assert.Equal(12f, gate.Transform.Position.Z, 4);

        // One hit of 60 lifts the value to its maximum. The gate then moves on at the carrier's
        // 0.32 a step, since no tire or earlier gate released it.
        gate.Hit(60f, 4f);
        course.Tick(0.1f, 4.1f);
        Assert.Equal(12f - 0.32f, gate.Transform.Position.Z, 4);
    }

    [Fact]
    public void AGateBeforeItsProgressThresholdWaitsAtTheStopLine()
    {
        // With the boss due at 100 seconds, a progress of 0.02 is reached at 2 seconds. The clock
        // passed to Tick decides this, and the threshold itself already releases the gate.
        var course = new CourseFixture(settings: new RunSettings { bossArrivalTime = 100f });
        var gate = course.AddGate(GateKind.Add, 0f, 14f);
        gate.settings = course.Settings;
        gate.earliestRewardProgress = 0.02f;
        course.StartRun();

        for (var i = 1; i <= 19; i++)
        {
            course.Tick(0.1f, i * 0.1f);
        }

        Assert.Equal(12f, gate.Transform.Position.Z, 4);
        course.Tick(0.1f, 2f); // progress 0.02 reached at this frame's run clock
        Assert.Equal(12f - 0.32f, gate.Transform.Position.Z, 4);
    }

    [Fact]
    public void TwoGatesOfOneChoiceGroupReachTheSquadTogether()
    {
        var course = new CourseFixture();
        var first = course.AddGate(GateKind.Add, 0f, 0.2f, amount: 2);
        var second = course.AddGate(GateKind.Add, 0f, 0.2f, amount: 5);
        var other = course.AddGate(GateKind.Add, 0f, 0.2f, amount: 1);
        // Gates outside a choice group are collected independently, so the ungrouped one still
        // counts: 1 + 2 + 1 = 4 soldiers.
        first.choiceGroup = 3;
        second.choiceGroup = 3;
        course.StartRun();
        course.Tick(0.1f, 0.1f);

        Assert.True(first.Consumed);
        Assert.False(first.Locked); // its own group does not lock the collected gate
        Assert.True(second.Locked);
        Assert.False(second.Consumed);
        Assert.True(other.Consumed); // another group, or none, is not excluded
        Assert.Equal(["+2 SOLDIERS", "+1 SOLDIERS"], course.Toasts);
        Assert.Equal(4, course.Army.Count);
    }

    /// <summary>
    /// Width 10 reaches 5 to either side of the gate's centre, and the edge itself still collects.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(-5f, true)]
    [InlineData(5.1f, false)]
    [InlineData(-5.1f, false)]
    public void CollectedWithinHalfTheWidthLockedBeyond(float squadX, bool collected)
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 0f, 0.2f, width: 10f);
        course.StartRun();
        course.MoveSquad(squadX);
        course.Tick(0.1f, 0.1f);
        Assert.Equal(collected, gate.Consumed);
        Assert.Equal(!collected, gate.Locked);
        Assert.False(gate.visuals!.ActiveSelf); // hidden either way
    }

    [Fact]
    public void NoTimeMovesNothingAndCollectsNothing()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 0f, 0f);
        var tire = course.AddTire(0f, 30f, 10f);
        course.StartRun();
        // The gate already stands on the squad's line, yet a step of no time must not collect it.
        // The next real step does.
        course.Tick(0f, 1f);
        Assert.Equal(0f, course.Lane.Distance);
        Assert.False(course.Lane.Blocked);
        Assert.Equal(0f, gate.Transform.Position.Z);
        Assert.Equal(30f, tire.Transform.Position.Z);
        Assert.False(gate.Consumed);
        Assert.False(gate.Locked);

        course.Tick(0.1f, 1.1f);
        Assert.True(gate.Consumed);
    }

    [Fact]
    public void ARunStartPutsEverythingBack()
    {
        var course = new CourseFixture();
        // The gate covers x from -1 to 3, so the squad at 4 misses it and locks it, which gives
        // the second StartRun a state to undo.
        var gate = course.AddGate(GateKind.Add, 1f, 3f, width: 4f);
        var held = course.AddGate(GateKind.Evolving, 0f, 14f);
        held.requireMaxForRelease = true;
        course.StartRun();
        course.MoveSquad(4f);
        for (var i = 1; i <= 20; i++)
        {
            course.Tick(0.1f, i * 0.1f);
        }

        Assert.True(gate.Locked);
        // This gate has left its place on the carrier by waiting, so resetting the carrier alone
        // would not bring it back to 14.
        Assert.Equal(12f, held.Transform.Position.Z, 4);
        course.StartRun();
        Assert.Equal(Vector3.Zero, course.Lane.Transform.Position);
        Assert.Equal(0f, course.Lane.Distance);
        Assert.Equal(new Vector3(1f, 0f, 3f), gate.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 14f), held.Transform.Position);
        Assert.False(gate.Locked);
    }

    [Fact]
    public void AGateRefusedAtTheSquadRidesOnAndIsNotOfferedAgain()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 0f, 0.2f);
        gate.blocker = course.AddTire(5f, 40f, 10f); // still standing when the gate reaches the squad
        course.StartRun();
        // The step takes the gate from 0.2 to -0.12, across the squad, while its tire still
        // stands. It is neither collected nor locked.
        course.Tick(0.1f, 0.1f);
        Assert.False(gate.Consumed);
        Assert.False(gate.Locked);

        // Destroying the tire now comes too late: the gate has had its one crossing, and the army
        // stays at one soldier.
        gate.blocker.Hit(10f, 0.2f);
        for (var i = 2; i <= 10; i++)
        {
            course.Tick(0.1f, i * 0.1f);
        }

        Assert.False(gate.Consumed);
        Assert.False(gate.Locked);
        Assert.True(gate.Transform.Position.Z < -2f);
        Assert.Equal(1, course.Army.Count);
    }
}
