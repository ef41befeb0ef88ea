/*
 * Tests when and where EnemyField brings enemies in: timed waves, the level-two horde with its
 * refills, and mini-boss refills. ResetEnemies spawns what is due at the start, and each later
 * TickSpawning call, given explicit times, makes one attempt. A wave is laid out first and stays
 * in PendingInWave until enough places and bodies are free, then goes in as one cohort. Killed
 * bodies return only some time after death, so the tests tick both before and after that moment.
 */
using System.Numerics;
using Valdry.Enemies;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

public sealed class EnemySpawningTests
{
    [Fact]
    public void AFullCapacityWaitsUntilDeathsHavePlayedOut()
    {
        var scene = new EnemyScene(standard: 20);
        scene.Tune(s => s with { enemyCapacityCurve = [new(0f, 20f), new(1f, 20f)] });
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 20), EnemyScene.Wave(1f, 20)] });
        var field = scene.Field;
        field.ResetEnemies();
        Assert.Equal(20, scene.AliveStandard.Count());

        field.TickSpawning(1f, false, 1f);
        // The second wave has become the current one and is laid out, but with 20 alive under a
        // capacity of 20 none of it can enter.
        Assert.Equal(1, field.WaveIndex);
        Assert.Equal(20, field.PendingInWave);
        Assert.Equal(1, field.CohortsSpawned);

        var victims = scene.AliveStandard.Take(8).ToArray();
        foreach (var victim in victims)
        {
            Assert.True(field.DamageTarget(victim, 1000f, 1f));
        }

        // Dead but still showing their death pose: not ready yet.
        field.TickSpawning(1.5f, false, 1.5f);
        Assert.Equal(20, field.PendingInWave);

        field.TickSpawning(2.2f, false, 2.2f);
        // The wave goes in once, with the eight bodies that are free. The other twelve are dropped
        // rather than kept waiting, so pending falls from 20 straight to 0.
        Assert.Equal(0, field.PendingInWave);
        Assert.Equal(8, field.LastCohortSize);
        Assert.Equal(8, field.SmallestCohort);
        Assert.Equal(20, scene.AliveStandard.Count());
        Assert.Equal(28, field.StandardSpawns);
        Assert.Equal(8, field.Respawns);
        Assert.All(victims, v => Assert.True(v.Alive));
    }

    /// <summary>
    /// Of a wave of 30, 25 ready bodies are enough and the rest is given up. With 22 bodies the
    /// wave is first cut to the field's 24 entries, 22 standard plus a mini-boss and the boss, and
    /// 22 are still too few. The capacity of 50 limits none of the cases.
    /// </summary>
    [Theory]
    [InlineData(40, 30, 0)]
    [InlineData(25, 25, 0)]
    [InlineData(22, 0, 24)]
    public void AWaveSpawnsAsOneCohortOnceItsMinimumIsReady(int bodies, int spawned, int pending)
    {
        var scene = new EnemyScene(standard: bodies);
        scene.Tune(s => s with { enemyCapacityCurve = [new(0f, 50f), new(1f, 50f)] });
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 30)] });
        var field = scene.Field;
        field.ResetEnemies();

        Assert.Equal(spawned, scene.AliveStandard.Count());
        Assert.Equal(pending, field.PendingInWave);
        Assert.Equal(spawned, field.SpawnedInWave);
        Assert.Equal(spawned > 0 ? 1 : 0, field.CohortsSpawned);
        Assert.Equal(spawned, field.LastCohortSize);
        Assert.Equal(0, field.Respawns);
        Assert.All(scene.Field.entries.Where(e => e.soldier!.Alive && !e.boss), e => Assert.Equal(0, e.waveGroup));
    }

    [Fact]
    public void AWaveLargerThanTheFieldIsCutToItsEntries()
    {
        var scene = new EnemyScene(standard: 10, miniBosses: 1);
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 500)] });
        scene.Field.ResetEnemies();

        // Ten ready bodies are fewer than the wave's minimum cohort, so it stays pending, cut to the entries.
        Assert.Equal(12, scene.Field.PendingInWave);
        Assert.Empty(scene.AliveStandard);
    }

    [Fact]
    public void LevelTwoSpawnsTheHordeAtOnceThenRefillsOneCohortAtATime()
    {
        var scene = new EnemyScene(standard: 96);
        var gameplay = new LevelGameplay();
        scene.Roster.UseLevel(2, gameplay);
        var field = scene.Field;
        field.ResetEnemies();

        var horde = scene.AliveStandard.ToArray();
        Assert.Equal(96, horde.Length);
        Assert.Equal(1, field.CohortsSpawned);
        Assert.All(horde, s => Assert.InRange(s.Transform.Position.Z, 30f, 200f));
        Assert.InRange(horde.Min(s => s.Transform.Position.Z), 30f, 33f);

        // A refill wave of 24 waits for twelve free places and twelve ready bodies.
        foreach (var victim in horde.Take(11))
        {
            field.DamageTarget(victim, 1e6f, 0.1f);
        }

        // Two seconds on, the eleven bodies are long past their death pose; what holds the refill
        // back is the missing twelfth.
        field.TickSpawning(2f, false, 2f);
        Assert.Equal(24, field.WaveSize);
        Assert.Equal(24, field.PendingInWave);
        Assert.Equal(1, field.CohortsSpawned);
        var frontOfRefill = field.WavePositions[..24].ToArray().Min(p => p.Z);
        Assert.True(frontOfRefill >= 44f);

        field.DamageTarget(horde[11], 1e6f, 2f);
        field.TickSpawning(2.1f, false, 2.1f);
        // The twelfth place is free now, but its body died only 0.1 earlier and is not ready, so
        // the refill still waits.
        Assert.Equal(24, field.PendingInWave);
        field.TickSpawning(3.2f, false, 3.2f);
        Assert.Equal(0, field.PendingInWave);
        // Half of the refill's 24 go in and the rest are dropped, which brings the horde back to
        // 96 − 12 + 12.
        Assert.Equal(12, field.LastCohortSize);
        Assert.Equal(2, field.CohortsSpawned);
        Assert.Equal(96, scene.AliveStandard.Count());
        Assert.All(horde.Take(12), s => Assert.True(s.Transform.Position.Z >= 44f));
        Assert.Equal(0, field.WaveIndex);

        // The next refill is laid out at the next attempt.
        field.TickSpawning(3.4f, false, 3.4f);
        Assert.Equal(24, field.PendingInWave);
    }

    [Fact]
    public void ASpawnTooNearAStandingEnemyIsPushedAwayFromTheSquad()
    {
        var scene = new EnemyScene(standard: 20);
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 8), EnemyScene.Wave(5f, 8)] });
        var field = scene.Field;
        field.SeedOverride = 4;
        field.ResetEnemies();

        // Wave 1's first slot, as it will be laid out, occupied by an enemy of wave 0.
        var slots = new Vector3[field.entries.Count];
        // Repeats the field's own layout call to learn the slots in advance. The seed is the
        // override 4 plus 7919 for wave 1, so the seed and the other arguments must match what the
        // field uses.
        OrganicFormation.Fill(slots, scene.Settings.waves[1], 4 + 7919, scene.Settings.waveSpawnZ, -0.6f, scene.Settings.trackHalfWidth - 0.7f, 1.35f);
        var blocker = scene.AliveStandard.First();
        // The blocker is 0.58 from the slot. One push of 1.35 would leave the two 0.90 apart,
        // still too near; a second brings them to 2.22.
        blocker.Transform.Position = slots[0] + new Vector3(0.3f, 0f, 0.5f);
        // Must be read before the tick: the first free standard entry is the one that receives
        // slot 0, and afterwards it is alive.
        var firstFree = field.entries.First(e => !e.soldier!.Alive && !e.boss && !e.melee!.config.IsMiniBoss).soldier!;

        field.TickSpawning(5f, false, 5f);

        var spawned = firstFree.Transform.Position;
        Assert.True(firstFree.Alive);
        Assert.Equal(slots[0].X, spawned.X);
        var pushes = (spawned.Z - slots[0].Z) / 1.35f;
        Assert.True(pushes >= 1f);
        // Pushes come in whole steps of the spacing along z, so the shift divided by 1.35 has to
        // be an integer.
        Assert.Equal(MathF.Round(pushes), pushes, 3);
        Assert.True(Vector3.Distance(spawned, blocker.Transform.Position) >= 1.35f);
        Assert.Equal(1, scene.Field.entries.First(e => e.soldier == firstFree).waveGroup);
        // Respawns counts spawns after the reset, not reused bodies: these eight had never stood
        // before.
        Assert.Equal(8, field.Respawns);
    }

    [Fact]
    public void AMiniBossRefillWithoutAFreeBodyRetriesWithoutMovingItsTime()
    {
        var scene = new EnemyScene(standard: 4, miniBosses: 1);
        scene.Tune(s => s with { miniBossRefillStart = 5f });
        scene.Tune(s => s with { miniBossRefillInterval = 10f });
        var field = scene.Field;
        field.ResetEnemies();
        var mini = field.entries.Single(e => e.melee!.config.IsMiniBoss).soldier!;

        field.TickSpawning(4.9f, false, 4.9f);
        Assert.False(mini.Alive);
        field.TickSpawning(5f, false, 5f);
        Assert.True(mini.Alive);
        Assert.Equal(new Vector3(1.7f, 0f, scene.Settings.miniBossSpawnZ), mini.Transform.Position);
        Assert.Equal(1, field.Respawns);

        // Due again at 15 while it still stands, then killed: it comes back as soon as its body is free.
        field.TickSpawning(15f, false, 15f);
        Assert.True(field.DamageTarget(mini, 1e6f, 15.5f));
        field.TickSpawning(16f, false, 16f);
        Assert.False(mini.SceneObject.ActiveSelf && mini.Alive);
        // The refill due at 15 is still owed. Had the failed attempt moved it on by the interval,
        // to 25, nothing would appear at 17.
        field.TickSpawning(17f, false, 17f);
        Assert.True(mini.Alive);
        Assert.Equal(2, field.Respawns);
        // A mini-boss belongs to no wave, which the group −1 records.
        Assert.Equal(-1, field.entries.Single(e => e.soldier == mini).waveGroup);
    }

    [Fact]
    public void NothingSpawnsDuringABossFightOrWithReplenishmentOff()
    {
        var scene = new EnemyScene(standard: 20);
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 0), EnemyScene.Wave(1f, 10)] });
        var field = scene.Field;
        field.ResetEnemies();

        field.TickSpawning(2f, true, 2f);
        // The refused tick must not use up the wave due at 1: the index stays put here and with
        // replenishment off, so the last tick can still spawn it.
        Assert.Equal(0, field.WaveIndex);
        field.ReplenishmentEnabled = false;
        field.TickSpawning(2f, false, 2f);
        Assert.Equal(0, field.WaveIndex);
        field.ReplenishmentEnabled = true;
        // A NaN as the last argument does not hold the wave back; the first argument, 2, already
        // makes it due.
        field.TickSpawning(2f, false, float.NaN);
        Assert.Equal(10, scene.AliveStandard.Count());
        // The empty wave at 0 counted as no cohort, so the ten enemies are the first.
        Assert.Equal(1, field.CohortsSpawned);
    }
}
