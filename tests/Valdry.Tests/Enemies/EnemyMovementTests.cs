/*
 * Runs EnemyField.Advance frame by frame and checks where enemies end up: spread apart, queued
 * behind the squad's front, kept off the lane divider, or left where they stood. Ready builds the
 * scene, with a divider on request, and resets the field; each test then places its bodies by
 * hand, so that it doesn't depend on spawning. The short tests look at one step of a sixtieth of a
 * second, the long ones at 600 or 900 steps, with their rules checked after each.
 */
using System.Numerics;
using Valdry.Enemies;

namespace Valdry.Tests.Enemies;

public sealed class EnemyMovementTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void EnemiesOnOneSpotArePushedApartByTheirIndexInApproachOrder()
    {
        var scene = Ready(standard: 3);
        scene.StartArmy(1);
        var spot = new Vector3(1f, 0f, 30f);
        for (var i = 0; i < 3; i++)
        {
            scene.Place(i, spot);
        }

        scene.Field.Advance(Dt, false, scene.Army);

        // Index 0 (even) goes left of the others, index 1 (odd) right; index 2 gets both pushes and stays between.
        var x = Enumerable.Range(0, 3).Select(i => scene.Body(i).Transform.Position.X).ToArray();
        Assert.True(x[0] < x[2] && x[2] < x[1], string.Join(", ", x));
    }

    [Fact]
    public void EnemiesQueueInRanksBehindTheFrontInsteadOfOverlapping()
    {
        var scene = Ready(standard: 12);
        scene.StartArmy(9);
        for (var i = 0; i < 12; i++)
        {
            // The block starts overlapped, 0.4 apart across the lane and 0.6 along it against a
            // spacing of 1.35, and the check in the loop demands that the very first step sorts
            // this out.
            scene.Place(i, new Vector3(-0.5f + i % 4 * 0.4f, 0f, 14f + i / 4 * 0.6f));
        }

        for (var frame = 0; frame < 600; frame++)
        {
            scene.Field.Advance(Dt, false, scene.Army);
            AssertSpaced(scene, 12);
        }

        var front = scene.Army.Living.Max(s => s.Transform.Position.Z);
        var z = Enumerable.Range(0, 12).Select(i => scene.Body(i).Transform.Position.Z).ToArray();
        Assert.All(z, value => Assert.True(value > front, $"{value} at or behind the squad's front {front}"));
        Assert.True(z.Max() - z.Min() > 1.35f, "a single rank");
        Assert.True(z.Min() < front + 1.2f, "nobody reached the squad");
    }

    [Fact]
    public void AnEnemyThatCannotBeQueuedBesideTheDividerTakesTheNearestLateralProbe()
    {
        var scene = Ready(standard: 1, divider: true);
        var from = new Vector3(-2f, 0f, 30f);
        scene.Place(0, from);

        // No squad to walk to: the candidate is where it stands, left of the divider's right face.
        scene.Field.Advance(Dt, false, null);

        // The enemy lands on a probe, not on the closest free x: −1.15 + 0.45 + 0.08 = −0.62 would
        // already clear the face, yet it goes from −2 to 0 and keeps its z.
        Assert.Equal(new Vector3(0f, 0f, 30f), scene.Body(0).Transform.Position);
    }

    [Fact]
    public void AnEnemyThatNoProbeCanPlaceHoldsItsPlace()
    {
        var scene = Ready(standard: 1, divider: true);
        scene.StartArmy(1);
        scene.Army.Transform.Position = new Vector3(3f, 0f, 9f);
        // At z = 9.4 the enemy is just short of 9.47, where the divider begins to hold a body of
        // radius 0.45, so its present place is allowed although no new one is.
        var from = new Vector3(-2f, 0f, 9.4f);
        scene.Place(0, from);

        // Kept behind the squad's rear plus the clearance, every spot across the lane lies past the divider's low
        // end while the enemy stands left of its face.
        scene.Field.Advance(Dt, false, scene.Army);

        Assert.Equal(from, scene.Body(0).Transform.Position);
    }

    [Fact]
    public void BesideTheDividerAnEnemyRoutesAlongItsFaceAndNeverCrossesIt()
    {
        var scene = Ready(standard: 1, divider: true);
        scene.StartArmy(1);
        scene.Army.Transform.Position = new Vector3(-3.2f, 0f, 0f);
        scene.Place(0, new Vector3(0.5f, 0f, 40f));

        var lowest = float.PositiveInfinity;
        for (var frame = 0; frame < 900; frame++)
        {
            scene.Field.Advance(Dt, false, scene.Army);
            var p = scene.Body(0).Transform.Position;
            // The divider's low end at z = 10 holds a body of radius 0.45 from 10 − 0.45 − 0.08 =
            // 9.47 upwards. Beyond that z the body must stay at x = −1.15 + 0.45 + 0.08 = −0.62 or
            // more; below it, it may cross.
            if (p.Z > 9.47f)
            {
                Assert.True(p.X >= -0.62f - 1e-4f, $"crossed the divider at {p}");
            }

            lowest = MathF.Min(lowest, p.Z);
        }

        // It rounds the low end and heads for the squad in the bonus lane.
        Assert.True(lowest < 9.47f);
        Assert.True(scene.Body(0).Transform.Position.X < -1.2f, scene.Body(0).Transform.Position.ToString());
    }

    [Fact]
    public void OutsideABossFightTheBossIsNeitherMovedTickedNorTargeted()
    {
        var scene = Ready(standard: 1);
        scene.StartArmy(3);
        var field = scene.Field;
        field.PresentBoss(0.25f);
        var boss = field.Boss!;
        // Close enough to the squad for an attack, as the second half proves, so that only the
        // boss-fight flag can hold the boss back in the first half.
        boss.Transform.Position = new Vector3(0f, 0f, 1.2f);
        var melee = scene.BossEntry.melee!;

        field.Advance(Dt, false, scene.Army);
        field.Tick(scene.Army, 0f, false);
        Assert.Equal(new Vector3(0f, 0f, 1.2f), boss.Transform.Position);
        Assert.False(melee.Attacking);
        Assert.Null(field.FindTarget(new Vector3(0f, 1f, 0f), 50f, false));

        Assert.Same(boss, field.FindTarget(new Vector3(0f, 1f, 0f), 50f, true));
        // The time is again 0, as in the refused tick, so the flag alone makes the difference.
        field.Tick(scene.Army, 0f, true);
        Assert.True(melee.Attacking);
        field.Advance(Dt, true, scene.Army);
        Assert.NotEqual(new Vector3(0f, 0f, 1.2f), boss.Transform.Position);
    }

    private static EnemyScene Ready(int standard, bool divider = false)
    {
        var scene = new EnemyScene(standard, miniBosses: 0);
        if (divider)
        {
            scene.AddDivider();
        }

        scene.Field.ResetEnemies();
        return scene;
    }

    private static void AssertSpaced(EnemyScene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                var a = scene.Body(i).Transform.Position;
                var b = scene.Body(j).Transform.Position;
                // Distance is measured on the ground plane, and the 1e-3 below absorbs rounding in
                // the queue's own square roots.
                var d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
                Assert.True(d >= 1.35f - 1e-3f, $"enemies {j} and {i} overlap at {d}");
            }
        }
    }
}
