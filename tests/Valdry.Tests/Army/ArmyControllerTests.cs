/*
 * Runs ArmyController inside the headless scene that SquadScene builds and checks what a caller
 * can observe: counts, health, parents, positions, poses and allocations. Tests reach their
 * starting squad through Started, which resets the army and then tops it up. Tests that depend on
 * where soldiers stand also call Settle first, because bodies glide towards their slots over many
 * ticks. Time is passed in as plain seconds, so recycle limits can be tested to the hundredth. The
 * collection attribute names a shared collection, and xUnit does not run tests of one collection
 * in parallel with each other.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Tests.Army;

[Collection(AllocationCollection.Name)]
public sealed class ArmyControllerTests
{
    /// <summary>
    /// One frame at 60 frames per second, so frame counts below turn into seconds by dividing by
    /// 60.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// ResetArmy already supplies the player's soldier, so only soldiers - 1 are added: Started(5)
    /// adds 4 to the 1. The result is capped by maxSoldiers, which sets the size of the pool.
    /// </summary>
    private static SquadScene Started(int soldiers, int maxSoldiers = 64)
    {
        var fixture = new SquadScene(maxSoldiers);
        fixture.Army.ResetArmy(SquadScene.Rifle, 0f);
        fixture.Army.Add(soldiers - 1, 0f);
        return fixture;
    }

    /// <summary>Ticks long enough for every soldier to glide into its slot.</summary>
    private static void Settle(ArmyController army, float from = 0f)
    {
        // 120 ticks of 1/60 s simulate two seconds, which the position checks rely on to match
        // slots to three or four decimals.
        for (var i = 0; i < 120; i++)
        {
            army.Tick(from + i * Dt, Dt, running: false);
        }
    }

    [Fact]
    public void ResetStartsWithThePlayersSoldierFromAPoolOfHiddenBodies()
    {
        // Leaves something behind for the reset to clear: a peak of 5, a doubled damage
        // multiplier, one death and one body under the fallen root.
        var fixture = Started(soldiers: 5);
        var army = fixture.Army;
        army.BuffDamage(1f);
        army.Damage(army.Living[4], 1000f, 0f);

        army.ResetArmy(SquadScene.Rifle, 1f);

        Assert.Equal(1, army.Count);
        Assert.Same(army.Living[0], army.Player);
        Assert.True(army.PlayerAlive);
        Assert.Equal(1, army.PeakCount);
        Assert.Equal(0, army.Deaths);
        Assert.Equal(1f, army.DamageMultiplier);
        Assert.Equal(64, army.PoolSize);

        // The child list includes hidden bodies, so it shows the whole pool. Both name lists are
        // sorted because the order of siblings is not part of the rule.
        var bodies = army.SceneObject.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(64, bodies.Length);
        Assert.Equal(Enumerable.Range(1, 64).Select(i => "Ally " + i).Order(), bodies.Select(b => b.Name).Order());
        Assert.Single(bodies, b => b.ActiveSelf);
        Assert.Empty(fixture.Fallen.Transform.Children);
    }

    [Fact]
    public void InitializeKeepsACompletePool()
    {
        var fixture = Started(soldiers: 1);
        var first = fixture.Army.Living[0];
        // A second Initialize must find the pool complete and leave it alone. Rebuilding it would
        // change the first body or push the child count past 64.
        fixture.Army.Initialize();
        fixture.Army.ResetArmy(SquadScene.Rifle, 0f);
        Assert.Same(first, fixture.Army.Living[0]);
        Assert.Equal(64, fixture.Army.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void AddStopsWhenThePoolRunsOut()
    {
        var army = Started(soldiers: 1).Army;
        // One of 64 bodies is in use, so 63 of the 100 requested can join. The return value is the
        // number that joined, not the number asked for.
        Assert.Equal(63, army.Add(100, 0f));
        Assert.Equal(64, army.Count);
        Assert.Equal(64, army.PeakCount);
        Assert.Equal(0, army.Add(1, 0f));
    }

    [Fact]
    public void JoinersStaggerTheirFirstShotsAndCarryTheSquadWeapon()
    {
        var army = Started(soldiers: 1).Army;
        army.Equip(SquadScene.Smg);
        army.Add(9, 2f);
        // The delay is 0.025 s per place in the squad and wraps after eight places: index 7 waits
        // 0.175 s, index 8 waits nothing. This keeps a large group of joiners from all firing at
        // once or starting very late.
        Assert.Equal(2f + 1 * 0.025f, army.Living[1].NextShot, 5);
        Assert.Equal(2f + 7 * 0.025f, army.Living[7].NextShot, 5);
        Assert.Equal(2f, army.Living[8].NextShot, 5);
        Assert.All(army.Living, s => Assert.Equal("SMG", s.CurrentWeapon));
        Assert.Equal(90f, army.Living[9].Health);
    }

    [Fact]
    public void ADeadBodyIsNotReusedBeforeItsRecycleTime()
    {
        // With a pool of two, the fallen body is the only one that could join, so Add succeeds
        // exactly when that body becomes free.
        var army = Started(soldiers: 2, maxSoldiers: 2).Army;
        var fallen = army.Living[1];
        Assert.True(army.Damage(fallen, 1000f, 5f));

        // Death at 5 s plus 0.85 s gives a recycle time of 5.85 s. The limit is inclusive: 5.84 is
        // refused and 5.85 accepted.
        Assert.Equal(0, army.Add(1, 5.84f));
        Assert.Equal(1, army.Add(1, 5.85f));
        Assert.Same(fallen, army.Living[1]);
        // Rejoining also moves the body from the fallen root back under the squad, so it follows
        // the squad again.
        Assert.Same(army.SceneObject.Transform, fallen.Transform.Parent);
    }

    [Fact]
    public void RemoveKillsFromTheBackWithThePlayersSoldierLast()
    {
        var fixture = Started(soldiers: 3);
        var army = fixture.Army;
        var player = army.Player!;
        var last = army.Living[2];

        Assert.Equal(1, army.Remove(1, 1f));
        Assert.False(last.Alive);
        Assert.Equal(2, army.Count);
        // A negative count removes nothing; it must not turn into an addition.
        Assert.Equal(0, army.Remove(-1, 1f));

        var second = army.Living[1];
        // Three are requested but two are living, so the result is 2, and Deaths reaches 3
        // together with the earlier removal.
        Assert.Equal(2, army.Remove(3, 2f));
        Assert.Equal(0, army.Count);
        Assert.Equal(3, army.Deaths);
        Assert.False(player.Alive);
        Assert.False(army.PlayerAlive);
        // The fallen are parented in the order they died.
        Assert.Equal([last.Transform, second.Transform, player.Transform], fixture.Fallen.Transform.Children);
    }

    [Fact]
    public void KillingThePlayersSoldierLeavesPlayerSetAndTheBodyWhereItFell()
    {
        var fixture = Started(soldiers: 4);
        var army = fixture.Army;
        army.Transform.Position = new Vector3(1.5f, 0f, 0f);
        // Ends the glide first, so the position stored below is a resting place and not a point on
        // the way.
        Settle(army);
        var player = army.Player!;
        var fellAt = player.Transform.Position;

        Assert.True(army.Damage(player, player.Health, 3f));

        Assert.Same(player, army.Player);
        Assert.False(army.PlayerAlive);
        Assert.DoesNotContain(player, army.Living);
        Assert.Same(fixture.Fallen.Transform, player.Transform.Parent);
        // Moving the squad would drag the body along if it were still a child of the squad. The
        // unchanged world position shows that the move to the fallen root kept it in place.
        army.Transform.Position = new Vector3(-2f, 0f, 0f);
        Assert.Equal(fellAt, player.Transform.Position);
        Assert.Equal(1, army.Deaths);
    }

    [Fact]
    public void DamageHurtsOnlyLivingMembersOfTheSquad()
    {
        var fixture = Started(soldiers: 2);
        var army = fixture.Army;
        var stranger = fixture.Body();
        // The stranger is alive and has health, so the refusal below can only come from its not
        // belonging to the squad.
        stranger.Spawn(50f, SquadScene.Rifle, 0f);

        Assert.False(army.Damage(null, 10f, 0f));
        Assert.False(army.Damage(stranger, 10f, 0f));
        Assert.False(army.Damage(army.Living[1], 0f, 0f));
        // True means that the hit counted, not that it killed: 90 - 10 leaves 80 and the squad
        // keeps both members.
        Assert.True(army.Damage(army.Living[1], 10f, 0f));
        Assert.Equal(80f, army.Living[1].Health);
        Assert.Equal(2, army.Count);

        // Kept in a local because the killing hit takes the soldier out of Living, where index 1
        // would no longer exist.
        var dead = army.Living[1];
        army.Damage(dead, 100f, 0f);
        Assert.False(army.Damage(dead, 10f, 0f));
        Assert.Equal(50f, stranger.Health);
    }

    [Fact]
    public void ShotsUseThePermanentAndInRunMultipliers()
    {
        var army = Started(soldiers: 1).Army;
        army.ApplyPermanent(new RuntimeCombatModifiers(1.12f, 1.25f));
        // The first modifier multiplies damage, 7 * 1.12 = 7.84. The second multiplies the rate of
        // fire and so divides the interval, 0.4 / 1.25 = 0.32.
        Assert.Equal(7.84f, army.ShotDamage, 4);
        Assert.Equal(0.32f, army.ShotInterval, 5);

        // Buffs compound: 1.5 * 1.5 = 2.25, where adding them would give 2. The negative buff is
        // ignored.
        army.BuffDamage(0.5f);
        army.BuffDamage(0.5f);
        army.BuffDamage(-1f);
        Assert.Equal(2.25f, army.DamageMultiplier, 5);
        Assert.Equal(7f * 1.12f * 2.25f, army.ShotDamage, 3);
    }

    [Fact]
    public void PermanentModifiersDefaultToNoBonus()
    {
        var army = Started(soldiers: 1).Army;
        Assert.Equal(7f, army.ShotDamage);
        Assert.Equal(0.4f, army.ShotInterval, 5);
    }

    /// <summary>
    /// Four soldiers times 3 add 4 * 2 = 8 and make 12. Factors 1 and 0 add nothing and remove
    /// nobody. Forty times 2 would make 80, but the pool stops at 64.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 12)]
    [InlineData(4, 1, 4)]
    [InlineData(4, 0, 4)]
    [InlineData(40, 2, 64)]
    public void MultiplyAddsCountTimesFactorLessOne(int soldiers, int factor, int expected)
    {
        var army = Started(soldiers).Army;
        army.Multiply(factor, 0f);
        Assert.Equal(expected, army.Count);
    }

    [Fact]
    public void NearestPrefersTheEarlierSoldierOnATie()
    {
        var army = Started(soldiers: 2).Army;
        // Nearest works on where the bodies stand now, so they must have reached their slots
        // before the distances mean anything.
        Settle(army);
        // Two soldiers stand at x ±0.39: the origin is equally far from both.
        Assert.Same(army.Living[0], army.Nearest(Vector3.Zero));
        Assert.Same(army.Living[1], army.Nearest(new Vector3(3f, 0f, 0f)));
        army.Remove(2, 0f);
        Assert.Null(army.Nearest(Vector3.Zero));
    }

    [Fact]
    public void SoldiersGlideIntoTheirSlotsAndReportTheFormationRadius()
    {
        var army = Started(soldiers: 9).Army;
        // The scaled root separates local from world measures: slots are compared in local space,
        // the radius in world space.
        army.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // A single tick must not be enough to arrive, which tells gliding apart from jumping
        // straight into the slot.
        army.Tick(0f, Dt, running: false);
        Assert.NotEqual(Formation.Slot(0, 9), army.Living[0].Transform.LocalPosition);

        Settle(army);
        for (var i = 0; i < 9; i++)
        {
            var slot = Formation.Slot(i, 9);
            Assert.Equal(slot.X, army.Living[i].Transform.LocalPosition.X, 4);
            Assert.Equal(slot.Z, army.Living[i].Transform.LocalPosition.Z, 4);
        }

        // The farthest slots of a 3 by 3 grid are its corners at (0.78, 0.78), about 1.103 from
        // the centre. The root's x scale of 2 is applied to that whole length, giving about 2.206,
        // although z itself is not scaled.
        Assert.Equal(MathF.Sqrt(2f) * 0.78f * 2f, army.LivingRadius, 3);
    }

    /// <summary>
    /// Nine soldiers keep full width even in the bonus lane, while 64 shrink to 0.43 there.
    /// Full-width mode uses a scale of its own that does not need the lane: 0.62 for 64 soldiers at
    /// x = 0.
    /// </summary>
    [Theory]
    [InlineData(9, -3.25f, false, 1f)]
    [InlineData(64, -3.25f, false, 0.43f)]
    [InlineData(64, 0f, false, 1f)]
    [InlineData(64, 0f, true, 0.62f)]
    public void OnlyLargeSquadsAreSqueezedAndOnlyAcrossTheRun(int soldiers, float x, bool fullWidth, float scale)
    {
        var army = Started(soldiers).Army;
        army.FullWidthFormation = fullWidth;
        army.Transform.Position = new Vector3(x, 0f, 0f);
        Settle(army);
        for (var i = 0; i < soldiers; i++)
        {
            var slot = Formation.Slot(i, soldiers);
            var local = army.Living[i].Transform.LocalPosition;
            Assert.Equal(slot.X * scale, local.X, 3);
            // Depth is compared with the plain slot, so a squeeze that also shortened the rows
            // would fail here.
            Assert.Equal(slot.Z, local.Z, 4);
        }
    }

    [Theory]
    [InlineData(4.5f)]
    [InlineData(-4.9f)]
    public void NoSoldierEverStandsPastTheTrackEdge(float rootX)
    {
        var army = Started(soldiers: 64).Army;
        army.Transform.Position = new Vector3(rootX, 0f, 0f);
        // Each frame is checked and not just the end, because a gliding soldier could cross the
        // edge for a moment. The limit is the half track less half a body, 5.2 - 0.38 = 4.82.
        for (var frame = 0; frame < 120; frame++)
        {
            army.Tick(frame * Dt, Dt, running: false);
            Assert.All(army.Living, s => Assert.InRange(s.Transform.Position.X, -4.82f - 1e-4f, 4.82f + 1e-4f));
        }

        // Staying inside could also be met by stopping far too early. The outermost soldier must
        // therefore stand right on the limit, on the side the root leans to.
        var outermost = rootX > 0f ? army.Living.Max(s => s.Transform.Position.X) : army.Living.Min(s => s.Transform.Position.X);
        Assert.Equal(MathF.Sign(rootX) * 4.82f, outermost, 4);
    }

    [Fact]
    public void TickPosesTheLivingAndHidesFinishedDeaths()
    {
        var army = Started(soldiers: 3).Army;
        var fallen = army.Living[2];
        army.Tick(0f, Dt, running: true);
        Assert.All(army.Living, s => Assert.Equal("Run_Gun", s.animator!.State));
        army.Tick(0.1f, Dt, running: false);
        Assert.All(army.Living, s => Assert.Equal("Idle_Shoot", s.animator!.State));

        army.Damage(fallen, 1000f, 1f);
        // Starts a new count, so the calls read below come from the next tick alone: two living
        // soldiers and one fallen make 3.
        Profiler.BeginFrame();
        army.Tick(1.84f, Dt, running: false);
        Assert.True(fallen.SceneObject.ActiveSelf);
        Assert.Equal("Death", fallen.animator!.State);
        // The performance probe reads the feedback of every shown body, the fallen one included, under this name.
        Assert.Equal(3, Profiler.CurrentFrameCalls("Valdry.Soldier.Feedback"));
        // Death at 1 s plus 0.85 s: the tick at 1.84 still shows the body and the one at 1.85
        // hides it.
        army.Tick(1.85f, Dt, running: false);
        Assert.False(fallen.SceneObject.ActiveSelf);

        army.StopPoses();
        Assert.All(army.Living, s => Assert.Equal("Idle", s.animator!.State));
    }

    [Fact]
    public void RecycleDeathsHidesOnlyFinishedDeaths()
    {
        var army = Started(soldiers: 3).Army;
        var first = army.Living[2];
        var second = army.Living[1];
        army.Damage(first, 1000f, 1f);
        army.Damage(second, 1000f, 1.5f);
        // The deaths end at 1.85 and 2.35, so 1.9 lies between them and only the first body may be
        // hidden.
        army.RecycleDeaths(1.9f);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(army.Player!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SixtyFourSoldiersTickWithoutAllocating()
    {
        var fixture = Started(soldiers: 64);
        var army = fixture.Army;
        var now = 0f;

        void Frame(int frame)
        {
            now += Dt;
            // Keep the hit flash, its end and the pose changes in the loop.
            if (frame % 10 == 0)
            {
                // Each hit lands on the next soldier in turn. With 90 health it would take 180
                // hits of 0.5 to kill one, so the squad stays at 64.
                army.Damage(army.Living[frame / 10 % army.Count], 0.5f, now);
            }

            // The pose flips every 50 frames, which makes restarting an animation part of the
            // measured work.
            army.Tick(now, Dt, running: frame % 100 < 50);
            fixture.Host.RunFrame();
        }

        Assert.Equal(0L, Allocations.Steady(120, 300, Frame));
        Assert.Equal(64, army.Count);
    }

    [Fact]
    public void DeathsRecyclingAndJoinsAllocateNothingOnceWarm()
    {
        var fixture = Started(soldiers: 64);
        var army = fixture.Army;
        var now = 0f;

        // Two soldiers fall every quarter second and two bodies rejoin as soon as their deaths have played out.
        void Frame(int frame)
        {
            now += Dt;
            if (frame % 15 == 0)
            {
                army.Remove(2, now);
                // Hits the soldier nearest the origin for half a full health, so deaths in the
                // middle of the list can occur too. Player stays set after its death, so MaxHealth
                // can still be read.
                army.Damage(army.Nearest(Vector3.Zero), army.Player!.MaxHealth * 0.5f, now);
            }

            // Asks for all missing soldiers each frame, but gets only those whose 0.85 s have
            // passed. When the squad is full this asks for zero.
            army.Add(64 - army.Count, now);
            army.Tick(now, Dt, running: false);
            fixture.Host.RunFrame();
        }

        // The warm-up repeats the measured pattern, so the fallen root's child list has reached its size.
        for (var frame = 0; frame < 300; frame++)
        {
            Frame(frame);
        }

        // Deaths has been counting since the reset, so the warm-up deaths must be subtracted.
        var deaths = army.Deaths;
        var allocated = Allocations.During(() =>
        {
            // The frame number starts at 0 again while now runs on, so the pattern repeats without
            // time going backwards.
            for (var frame = 0; frame < 300; frame++)
            {
                Frame(frame);
            }
        });

        Assert.Equal(0L, allocated);
        // Remove runs on 20 of the 300 frames and takes two each time, which gives at least 40.
        // The check proves that the loop without allocations really did the work.
        Assert.True(army.Deaths - deaths >= 40, $"{army.Deaths - deaths} deaths in the measured frames");
        // A body is away for about 51 frames and two more fall every 15, so the squad need not be
        // full at the end.
        Assert.InRange(army.Count, 56, 64);
    }
}
