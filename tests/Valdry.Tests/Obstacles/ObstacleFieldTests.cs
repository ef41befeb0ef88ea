/*
 * Checks how ObstacleField prepares its tires, fixes their hit points and picks a target for a
 * shot. CourseFixture supplies the field, army, scene and settings, and AddTire places a tire by
 * x, z and hit points. A tire's position in the field's list selects its entry in the stage table,
 * so the order of adding matters. Resetting comes before targeting or ticking, as it puts tires
 * into play.
 */
using System.Numerics;
using Valdry.Obstacles;
using Valdry.Tests.Gates;
using Valdry.Tuning;

namespace Valdry.Tests.Obstacles;

public sealed class ObstacleFieldTests
{
    [Fact]
    public void ResetTakesKindsAndHitPointsFromTheStageTable()
    {
        // Two stages for three tires: the first two lose their own 7 hit points to values worked
        // out from the table, and the third has no entry.
        var course = new CourseFixture(settings: new RunSettings { tireStages = [new(0.04f, TireKind.Recruit, 1), new(0.19f, TireKind.Weapon, 0)] });
        course.Field.settings = course.Settings;
        var first = course.AddTire(0f, 10f, 7f);
        var second = course.AddTire(0f, 20f, 7f);
        var beyond = course.AddTire(0f, 30f, 7f);
        beyond.kind = TireKind.Bonus;
        course.Field.ResetField();

        Assert.Equal((TireKind.Recruit, 0.04f, 150f), (first.kind, first.encounterProgress, first.Health));
        Assert.Equal((TireKind.Weapon, 0.19f, 1400f), (second.kind, second.encounterProgress, second.Health));
        Assert.Equal((TireKind.Bonus, 7f), (beyond.kind, beyond.Health)); // beyond the table: its own values
    }

    [Fact]
    public void LockResistanceFixesTheStageValueBeforeTheFirstHitOnly()
    {
        var course = new CourseFixture();
        course.Field.settings = course.Settings;
        var tire = course.AddTire(0f, 10f, 5f);
        var stray = course.AddTire(0f, 20f, 5f);
        // Leaves only the first tire in the field, so the stray one has no position from which a
        // stage could be looked up.
        course.Field.tires = [tire];
        tire.initialHealth = 5f;
        tire.ResetObstacle(); // not reset from the table: the lock must bring the stage value
        course.Field.LockResistance(tire, course.Army);
        Assert.Equal(50f, tire.Health);

        // The hit takes 50 down to 40. A second lock that applied the stage value again would heal
        // the tire back to 50.
        tire.Hit(10f, 0f);
        course.Field.LockResistance(tire, course.Army);
        Assert.Equal(40f, tire.Health);

        stray.ResetObstacle();
        course.Field.LockResistance(stray, course.Army); // not in the field: keeps its hit points
        Assert.Equal(5f, stray.Health);
        Assert.False(stray.ResistanceLocked);

        // With one stage left, the tire at index 1 lies past the end of the table, which must be
        // tolerated and not throw.
        course.Field.settings = course.Settings with { tireStages = [course.Settings.tireStages[0]] };
        var beyond = course.AddTire(0f, 25f, 5f);
        course.Field.tires = [tire, beyond];
        beyond.ResetObstacle();
        course.Field.LockResistance(beyond, course.Army); // beyond the stage table: keeps its hit points
        Assert.Equal(5f, beyond.Health);

        course.Field.settings = null;
        var unset = course.AddTire(0f, 30f, 5f);
        unset.ResetObstacle();
        course.Field.LockResistance(unset, course.Army);
        Assert.Equal(5f, unset.Health);
    }

    [Fact]
    public void FindTargetPicksTheNearestLiveTireInTheColumn()
    {
        var course = new CourseFixture();
        var far = course.AddTire(0f, 12f, 10f);
        var tieFirst = course.AddTire(0.5f, 8f, 10f);
        var tieSecond = course.AddTire(-0.5f, 8f, 10f);
        var aside = course.AddTire(3f, 3f, 10f);
        course.Field.ResetField();
        var muzzle = new Vector3(0f, 1f, 0f);

        Assert.Same(tieFirst, course.Field.FindTarget(course.Army, muzzle, 17f)); // ties keep the earlier tire
        // Tires start with 10 hit points, so one hit of 10 destroys this one and the search has to
        // pass over it.
        tieFirst.Hit(10f, 0f);
        Assert.Same(tieSecond, course.Field.FindTarget(course.Army, muzzle, 17f));
        tieSecond.Hit(10f, 0f);
        Assert.Same(far, course.Field.FindTarget(course.Army, muzzle, 17f));
        // The tire at x 3 reaches from 2 to 4, so 3.9 is still covered and 4.1 is not. A null army
        // is accepted here.
        Assert.Same(aside, course.Field.FindTarget(null, new Vector3(3.9f, 1f, 0f), 17f));
        Assert.Null(course.Field.FindTarget(course.Army, new Vector3(4.1f, 1f, 0f), 17f)); // no box covers x, however close
    }

    [Theory]
    [InlineData(0f, 11.01f, true)] // front face at 11
    [InlineData(0f, 11f, false)] // a front face exactly at the range is not chosen
    [InlineData(10.5f, 1f, true)] // a muzzle inside the tire's depth has distance 0
    [InlineData(12.5f, 17f, false)] // past the tire's middle it is behind the muzzle
    public void FindTargetRangeAndDepth(float muzzleZ, float range, bool found)
    {
        var course = new CourseFixture();
        var tire = course.AddTire(0f, 12f, 10f); // box from z 11 to 13
        course.Field.ResetField();
        // The distance runs to the front face at 12 - 1 = 11 and must be strictly less than the
        // range.
        var target = course.Field.FindTarget(course.Army, new Vector3(0f, 1f, muzzleZ), range);
        Assert.Equal(found ? tire : null, target);
    }

    [Fact]
    public void TickDrivesEveryTire()
    {
        var course = new CourseFixture();
        var tire = course.AddTire(0f, 12f, 10f);
        tire.kind = TireKind.Weapon;
        tire.weaponIndicator = course.Scene.CreateObject("Weapon", tire.SceneObject).Transform;
        course.Field.ResetField();
        // The weapon's turn depends on the time passed in. At time 0 it would be zero, so a later
        // time is needed to see any rotation.
        course.Field.Tick(2f);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, tire.weaponIndicator.LocalRotation);
    }
}
