/*
 * Tests how a melee enemy starts, lands and drops attacks, and how EnemyTargetSnapshot picks
 * targets and limits steps. The attack tests place soldiers and enemies by hand, then tick with
 * explicit times: one tick starts the attack, and a later one at or past ImpactDelay lands it. The
 * snapshot tests compare an instance filled by Begin with one that reads the army directly, or
 * check positions worked out by hand. Ready builds the scene they mostly use, with one standard
 * enemy.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

public sealed class EnemyMeleeTests
{
    [Fact]
    public void AnAttackWhoseTargetLeavesReachIsAbandonedAndOnlyAnEarlyOneMayRestartAtOnce()
    {
        var scene = Ready();
        scene.StartArmy(1);
        var player = scene.Army.Player!;
        player.Transform.Position = Vector3.Zero;
        var melee = scene.Place(0, new Vector3(0f, 0f, 1f));

        melee.Tick(scene.Army, 0f);
        Assert.True(melee.Attacking);

        // Before the hit: dropped, and free to start again at once.
        scene.Body(0).Transform.Position = new Vector3(0f, 0f, 3f);
        melee.Tick(scene.Army, 0.1f);
        Assert.False(melee.Attacking);
        // NextAttack is the time of the tick that abandoned the attack, so the second tick at that
        // same 0.1 can start a new one.
        Assert.Equal(0.1f, melee.NextAttack);
        scene.Body(0).Transform.Position = new Vector3(0f, 0f, 1f);
        melee.Tick(scene.Army, 0.1f);
        Assert.True(melee.Attacking);

        // After the hit: dropped too, but the cooldown stands.
        melee.Tick(scene.Army, 0.1f + melee.config.ImpactDelay);
        // Half of the player's maximum of 90 is gone, which proves that the hit landed before the
        // target steps away.
        Assert.Equal(45f, player.Health);
        scene.Body(0).Transform.Position = new Vector3(0f, 0f, 3f);
        melee.Tick(scene.Army, 0.5f);
        Assert.False(melee.Attacking);
        // The cooldown counts from the start of the second attack at 0.1, neither from its impact
        // nor from the tick at 0.5 that dropped it.
        Assert.Equal(0.1f + melee.Cooldown, melee.NextAttack, 5);
        Assert.Equal(1, melee.Impacts);
    }

    /// <summary>
    /// A limit of 0 spares the bystander just as 1 does, so it does not mean unlimited victims; 2
    /// leaves room for him.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void AHitWhoseTargetLeftTheAreaReachesOthersOnlyWithRoomForMoreVictims(int maxVictims, bool bystanderHit)
    {
        var scene = Ready();
        scene.StartArmy(2);
        var player = scene.Army.Living[0];
        var target = scene.Army.Living[1];
        player.Transform.Position = new Vector3(3f, 0f, 0f);
        target.Transform.Position = Vector3.Zero;
        var melee = scene.Place(0, new Vector3(0f, 0f, 1f));
        melee.config = new EnemyArchetypeConfig { maxVictims = maxVictims };

        melee.Tick(scene.Army, 0f);
        Assert.True(melee.Attacking);
        // The target ends about 0.89 from the enemy at (0, 0, 1): near enough for the attack to go
        // on, yet outside the struck area. The player meanwhile steps to 0.7 straight in front of
        // the enemy.
        target.Transform.Position = new Vector3(0.8f, 0f, 0.6f);
        player.Transform.Position = new Vector3(0f, 0f, 0.3f);
        melee.Tick(scene.Army, 0.3f);

        // An impact counts even when it hurts nobody; DamageApplications then stays at 0.
        Assert.Equal(1, melee.Impacts);
        Assert.Equal(90f, target.Health);
        Assert.Equal(bystanderHit ? 45f : 90f, player.Health);
        Assert.Equal(bystanderHit ? 1 : 0, melee.DamageApplications);
    }

    [Fact]
    public void AStandardHitTakesHalfTheVictimsMaximumWhateverItsDamage()
    {
        var scene = Ready();
        scene.StartArmy(1);
        var melee = scene.Melee(0);
        // The third argument, 100, brings Damage to 1000, far above the soldier's 90 health, so
        // the 45 below cannot have come from it.
        melee.ResetEnemy(scene.Field.theme, 1f, 100f, 1f, 1f);
        Assert.Equal(1000f, melee.Damage);
        Assert.Equal(45f, melee.DamageFor(scene.Army.Player!));
    }

    [Fact]
    public void ABossHitKillsWhateverItsDamage()
    {
        var scene = Ready();
        scene.StartArmy(2);
        var victim = scene.Army.Living[1];
        victim.Transform.Position = Vector3.Zero;
        scene.Army.Living[0].Transform.Position = new Vector3(-4f, 0f, 0f);
        scene.BossEntry.melee!.config = scene.BossEntry.melee.config with { meleeDamage = 10f };
        scene.Field.PresentBoss(0.25f);
        var boss = scene.BossEntry.melee!;
        scene.Field.Boss!.Transform.Position = new Vector3(0f, 0f, 1.5f);
        // Guards the premise: with Damage below the victim's health, one hit could not kill him by
        // its number alone.
        Assert.True(boss.Damage < victim.Health);

        // The last argument must be true, because the field leaves the boss idle outside a boss
        // fight.
        scene.Field.Tick(scene.Army, 0f, true);
        Assert.True(boss.Attacking);
        scene.Field.Tick(scene.Army, boss.config.ImpactDelay, true);

        Assert.False(victim.Alive);
        Assert.Equal(1, scene.Army.Deaths);
    }

    [Fact]
    public void ABreachSacrificesTheNearestOtherSoldierAndSparesThePlayer()
    {
        var scene = Ready();
        scene.StartArmy(3);
        var living = scene.Army.Living.ToArray();
        living[0].Transform.Position = Vector3.Zero;
        living[1].Transform.Position = new Vector3(1f, 0f, 0f);
        living[2].Transform.Position = new Vector3(-2f, 0f, 0f);
        // The enemy stands 0.36 from the player, inside the squad. The soldier at x = 1 is 0.73
        // away from it and the one at x = −2 about 2.3, so living[1] is the one to fall.
        var melee = scene.Place(0, new Vector3(0.3f, 0f, 0.2f));

        melee.Tick(scene.Army, 0f);

        Assert.Equal(1, melee.BreachResolutions);
        Assert.Equal(90f, living[0].Health);
        Assert.False(living[1].Alive);
        Assert.True(living[2].Alive);
        Assert.False(melee.Attacking);
        // The kill needs no wind-up and leaves no attack running, but it still costs a full
        // cooldown, counted from the tick at 0.
        Assert.Equal(melee.Cooldown, melee.NextAttack);
        // The enemy is also moved out ahead of the squad. The bound of 0.8 is stricter than a
        // circle of that radius round the player, which at x = 0.3 would already end at z = 0.74.
        Assert.True(scene.Body(0).Transform.Position.Z >= 0.8f - 1e-4f, "still inside the squad");
    }

    [Fact]
    public void WithThePlayerAloneABreachingEnemyAttacksItInTheOrdinaryWay()
    {
        var scene = Ready();
        scene.StartArmy(1);
        scene.Army.Player!.Transform.Position = Vector3.Zero;
        // The same spot as in the breach test, but with nobody else to sacrifice: the enemy needs
        // a second tick after ImpactDelay, and the player loses half his health instead of being
        // spared.
        var melee = scene.Place(0, new Vector3(0.3f, 0f, 0.2f));

        melee.Tick(scene.Army, 0f);
        melee.Tick(scene.Army, melee.config.ImpactDelay);

        Assert.Equal(0, melee.BreachResolutions);
        Assert.Equal(45f, scene.Army.Player.Health);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(70)]
    public void TheSnapshotAnswersAsTheArmyDoesAndLargeSquadsAreReadDirectly(int soldiers)
    {
        // Room for 80 soldiers lets the second case exceed the 64 up to which a snapshot is taken.
        var scene = new EnemyScene(standard: 1, miniBosses: 0, maxSoldiers: 80);
        scene.StartArmy(soldiers);
        scene.Army.Tick(0f, 0f, true);
        var taken = new EnemyTargetSnapshot();
        var direct = new EnemyTargetSnapshot();
        taken.Begin(scene.Army);
        // Above 64 soldiers Begin leaves Owner null and queries go to the army itself, so the
        // comparisons below must hold in both cases.
        Assert.Equal(soldiers <= 64 ? scene.Army : null, taken.Owner);

        var barrier = new EnemyLaneBarrier(null);
        for (var x = -5f; x <= 5f; x += 1.25f)
        {
            for (var z = -2f; z <= 8f; z += 1.5f)
            {
                var from = new Vector3(x, 0f, z);
                var proposed = from + new Vector3(0.4f, 0f, -1.1f);
                Assert.Same(direct.Nearest(scene.Army, from), taken.Nearest(scene.Army, from));
                Assert.Same(direct.FrontTarget(scene.Army, from, barrier, 0.8f), taken.FrontTarget(scene.Army, from, barrier, 0.8f));
                Assert.Equal(direct.ConstrainFront(scene.Army, from, proposed, barrier, 0.8f), taken.ConstrainFront(scene.Army, from, proposed, barrier, 0.8f));
                // Only a point no soldier stands within reach of may be ruled out.
                if (scene.Army.Living.Any(s => Vector3.Distance(s.Transform.Position, from) <= 1.1f))
                {
                    Assert.True(taken.MayReach(scene.Army, from, 1.1f), $"{from}");
                }
            }
        }

        // No soldier is near z = 30. A snapshot that owns the army can rule the point out, while
        // one without an owner must answer true, since it has nothing to rule it out with.
        Assert.Equal(taken.Owner is null, taken.MayReach(scene.Army, new Vector3(0f, 0f, 30f), 1.1f));
        Assert.True(direct.MayReach(scene.Army, new Vector3(0f, 0f, 30f), 1.1f));
    }

    [Fact]
    public void ASnapshotTakenBeforeASoldierFallsAnswersWithoutHim()
    {
        var scene = Ready();
        scene.StartArmy(3);
        scene.Army.Living[0].Transform.Position = Vector3.Zero;
        scene.Army.Living[1].Transform.Position = new Vector3(3f, 0f, -1f);
        scene.Army.Living[2].Transform.Position = new Vector3(-2f, 0f, 1f);
        var taken = new EnemyTargetSnapshot();
        var direct = new EnemyTargetSnapshot();
        taken.Begin(scene.Army);
        // The rearmost soldier sets the floor every enemy is held above; once he falls it must rise.
        var rearmost = scene.Army.Living[1];
        Assert.True(scene.Army.Damage(rearmost, rearmost.Health, 0f));

        var barrier = new EnemyLaneBarrier(null);
        for (var x = -4f; x <= 4f; x += 0.5f)
        {
            // The probes stand behind the squad and propose no move, so the floor comes into play.
            // It is the rearmost soldier's z plus 0.8: −0.2 while he lives, 0.8 once the soldier
            // at z = 0 is the rearmost.
            var from = new Vector3(x, 0f, -2f);
            Assert.Equal(direct.ConstrainFront(scene.Army, from, from, barrier, 0.8f), taken.ConstrainFront(scene.Army, from, from, barrier, 0.8f));
            Assert.Same(direct.FrontTarget(scene.Army, from, barrier, 0.8f), taken.FrontTarget(scene.Army, from, barrier, 0.8f));
        }
    }

    [Fact]
    public void AMoveTowardAnAllyStopsAtItsClearanceAndAnEnemyInsideIsLiftedOut()
    {
        var scene = Ready();
        scene.StartArmy(2);
        scene.Army.Living[0].Transform.Position = Vector3.Zero;
        scene.Army.Living[1].Transform.Position = new Vector3(3f, 0f, -1f);
        var snapshot = new EnemyTargetSnapshot();
        var barrier = new EnemyLaneBarrier(null);

        var stopped = snapshot.ConstrainFront(scene.Army, new Vector3(0f, 0f, 3f), Vector3.Zero, barrier, 0.8f);
        Assert.Equal(0.8f, stopped.Z, 3);
        var lifted = snapshot.ConstrainFront(scene.Army, new Vector3(0.2f, 0f, 0.3f), new Vector3(0.2f, 0f, 0.3f), barrier, 0.8f);
        // The lift goes along z to the edge of the clearance circle: at x = 0.2 from the soldier
        // that is √(0.8² − 0.2²) ≈ 0.775.
        Assert.Equal(MathF.Sqrt(0.64f - 0.04f), lifted.Z, 4);
        var beside = snapshot.ConstrainFront(scene.Army, new Vector3(1.5f, 0f, -0.5f), new Vector3(1.5f, 0f, -0.5f), barrier, 0.8f);
        // This point is about 1.58 from both soldiers, so neither clearance touches it. The floor
        // alone raises it, to −1 + 0.8 = −0.2.
        Assert.Equal(-0.2f, beside.Z, 4);
    }

    private static EnemyScene Ready()
    {
        var scene = new EnemyScene(standard: 1, miniBosses: 0);
        scene.Field.ResetEnemies();
        return scene;
    }
}
