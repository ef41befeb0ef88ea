/*
 * Exercises the calculations of RunSettings: curve lookup, enemy and tire numbers, boss scaling,
 * expected squad strength and wave creation. Most tests set just the field under test and leave
 * the rest at its defaults, so many expected numbers follow from the default tire stages and
 * change with them. The strength tests build on one another: soldiers at a tire give the expected
 * damage per second, which in turn divides the tire's health into a time to kill.
 */
using Valdry.Meta;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Tests.Tuning;

public class RunSettingsTests
{
    /// <summary>
    /// Spread into a new array, so the cases do not hold the array of a live settings object.
    /// </summary>
    private static readonly ProgressValue[] DefaultCapacityCurve = [.. new RunSettings().enemyCapacityCurve];

    /// <summary>
    /// A missing or empty curve yields 1, and a query outside the points takes the nearest end
    /// value. In the last case 0.75 lies halfway between the later 0.5 point (20) and the end (30),
    /// giving 25.
    /// </summary>
    public static TheoryData<ProgressValue[]?, float, float> EvaluateCases => new()
    {
        { DefaultCapacityCurve, 0.9f, 96f },
        { DefaultCapacityCurve, 0.125f, 46f },
        { DefaultCapacityCurve, -1f, 36f },
        { DefaultCapacityCurve, 2f, 96f },
        { DefaultCapacityCurve, 0.65f, 86f },
        { null, 0.5f, 1f },
        { [], 0.5f, 1f },
        { [new(0.4f, 7f)], 0f, 7f },
        { [new(0.4f, 7f)], 0.9f, 7f },
        // Before the first point the first value holds.
        { [new(0.2f, 10f), new(1f, 30f)], 0.1f, 10f },
        // A repeated progress: the query at that progress takes the earlier point.
        { [new(0f, 0f), new(0.5f, 10f), new(0.5f, 20f), new(1f, 30f)], 0.5f, 10f },
        { [new(0.5f, 10f), new(0.5f, 20f)], 0.5f, 10f },
        { [new(0f, 0f), new(0.5f, 10f), new(0.5f, 20f), new(1f, 30f)], 0.75f, 25f },
    };

    [Theory]
    [MemberData(nameof(EvaluateCases))]
    public void EvaluateInterpolatesPiecewise(ProgressValue[]? curve, float progress, float expected)
    {
        Assert.Equal(expected, RunSettings.Evaluate(curve, progress), 1e-4f);
    }

    /// <summary>
    /// A curve with a single point is constant, so progress 0.5 returns curveValue unchanged. The
    /// order is round, raise to 1, then cap: 0.4 rounds to 0 and becomes 1, but with a cap of 0 the
    /// result is 0. The value 3e20 does not fit an int and must still come out as the cap.
    /// </summary>
    [Theory]
    [InlineData(56.5f, 96, 56)]
    [InlineData(57.5f, 96, 58)]
    [InlineData(0.4f, 96, 1)]
    [InlineData(-12f, 96, 1)]
    [InlineData(120f, 96, 96)]
    [InlineData(3e20f, 96, 96)]
    [InlineData(-12f, 0, 0)] // the bound applies after the raise to one
    [InlineData(40f, 0, 0)]
    public void EnemyCapacityRoundsHalvesToEvenWithinBounds(float curveValue, int cap, int expected)
    {
        var settings = new RunSettings { enemyCapacityCurve = [new(0f, curveValue)], standardEnemyCapacity = cap };
        Assert.Equal(expected, settings.EnemyCapacityAt(0.5f));
    }

    [Fact]
    public void EnemyCapacityOfTheDefaults()
    {
        var settings = new RunSettings();
        Assert.Equal(36, settings.EnemyCapacityAt(0f));
        Assert.Equal(46, settings.EnemyCapacityAt(0.125f));
        Assert.Equal(96, settings.EnemyCapacityAt(1f));
    }

    /// <summary>
    /// Halves round to even, 12.5 to 12 and 13.5 to 14, and anything that would land below 1
    /// becomes 1, so no tire starts without health.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(12.5f, 12f)]
    [InlineData(13.5f, 14f)]
    [InlineData(-40f, 1f)]
    public void TireHealthIsRoundedAndAtLeastOne(float curveValue, float expected)
    {
        var settings = new RunSettings { tireHealthCurve = [new(0f, curveValue)] };
        Assert.Equal(expected, settings.TireHealthAt(0.5f));
    }

    [Fact]
    public void TireHealthBetweenDefaultStagesIsInterpolated()
    {
        // 0.575 is midway between the stages at 0.5 (6000) and 0.65 (16000).
        Assert.Equal(11000f, new RunSettings().TireHealthAt(0.575f));
    }

    /// <summary>
    /// The index is clamped to 0 through 14, so -3 reads the first stage and 99 the last. Varying
    /// dps must not change the result.
    /// </summary>
    [Theory]
    [InlineData(-3, 0f, 50f)]
    [InlineData(-3, 9999f, 50f)]
    [InlineData(7, 1f, 6000f)]
    [InlineData(99, 0f, 90000f)]
    [InlineData(99, 500f, 90000f)]
    public void TireHealthForWeaponDependsOnTheClampedStageAlone(int index, float dps, float expected)
    {
        Assert.Equal(expected, new RunSettings().TireHealthForWeapon(index, dps));
    }

    /// <summary>
    /// At 0.6 the query is 0.4 of the way from the 0.5 row to the 0.75 row: damage 1.9 + 0.4 x 0.2
    /// = 1.98, cooldown 0.95 - 0.4 x 0.03 = 0.938. The returned fromProgress is the clamped query,
    /// not the lower row's start.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 1f, 1.6f, 0.98f)]
    [InlineData(0.6f, 0.6f, 1f, 1.98f, 0.938f)]
    [InlineData(-2f, 0f, 1f, 1f, 1f)]
    [InlineData(1.5f, 1f, 1f, 2.3f, 0.9f)]
    public void BossDifficultyInsideTheTableIsInterpolated(
        float progress, float from, float health, float damage, float cooldown)
    {
        var settings = new RunSettings();
        var row = settings.BossAt(progress);

        Assert.Equal(from, row.fromProgress);
        Assert.Equal(health, row.health, 1e-6f);
        Assert.Equal(damage, row.damage, 1e-6f);
        Assert.Equal(cooldown, row.cooldown, 1e-6f);
    }

    /// <summary>
    /// The last row starts at 0.75 here, so these queries have no upper neighbour to blend with and
    /// return it whole, fromProgress included.
    /// </summary>
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void BossDifficultyBeyondTheLastRowIsThatRow(float progress)
    {
        var last = new BossDifficulty(0.75f, 2f, 3f, 0.5f);
        var settings = new RunSettings { bossDifficulty = [new(0f, 1f, 1f, 1f), last] };
        Assert.Equal(last, settings.BossAt(progress));
    }

    [Fact]
    public void BossDifficultyWithOneRowIsThatRow()
    {
        var only = new BossDifficulty(0f, 1.5f, 2f, 0.8f);
        var settings = new RunSettings { bossDifficulty = [only] };
        Assert.Equal(only, settings.BossAt(0.3f));
    }

    [Theory]
    [InlineData(256f, 64f, 0.25f)]
    [InlineData(256f, -5f, 0f)]
    [InlineData(256f, 400f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)] // a run shorter than a second counts as one second
    public void ProgressIsElapsedOverTheRunLengthClamped(float runLength, float elapsed, float expected)
    {
        Assert.Equal(expected, new RunSettings { bossArrivalTime = runLength }.ProgressAt(elapsed));
    }

    /// <summary>
    /// One starting soldier plus the recruits of the stages before the index, bonus stages
    /// included. At 9 that is 1 + 1 + 1 + 1 + 1 + 5 = 10. The tire's own recruits do not count yet,
    /// so 15, past the last stage, is needed to include them all.
    /// </summary>
    [Theory]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(9, 10)]
    [InlineData(14, 13)]
    [InlineData(15, 15)]
    [InlineData(40, 15)]
    public void ExpectedSoldiersCountTheRecruitsBeforeTheTire(int index, int expected)
    {
        Assert.Equal(expected, new RunSettings().ExpectedSoldiersAtTire(index));
    }

    /// <summary>
    /// Each soldier counts for 20 before the weapon stage and 160 after it. Four soldiers are
    /// expected at both 5 and 6, giving 80 and then 640.
    /// </summary>
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(5, 80f)]
    [InlineData(6, 640f)] // stage 5 hands out a weapon
    public void ExpectedDpsWithoutAStartingWeapon(int index, float expected)
    {
        Assert.Equal(expected, new RunSettings().ExpectedDpsAtTire(index));
    }

    [Fact]
    public void ExpectedDpsUsesTheStartingWeaponUntilTheWeaponStage()
    {
        // 10 damage at 3 shots a second makes 30 per soldier, and four soldiers make 120 at stage
        // 5. From stage 6 the result equals the case without a starting weapon, because the
        // handed-out weapon replaces it.
        var settings = new RunSettings { levelOneStartingWeapon = new WeaponData { damage = 10f, shotsPerSecond = 3f } };
        Assert.Equal(30f, settings.ExpectedDpsAtTire(0));
        Assert.Equal(120f, settings.ExpectedDpsAtTire(5));
        Assert.Equal(640f, settings.ExpectedDpsAtTire(6));
    }

    /// <summary>
    /// At stage 14 the divisor is 13 soldiers x 160 = 2080.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f)]   // 50 / 20
    [InlineData(6, 3.75f)]  // 2400 / 640
    [InlineData(14, 90000f / 2080f)]
    public void TargetTimeToKillIsHealthOverExpectedDps(int index, float expected)
    {
        Assert.Equal(expected, new RunSettings().TargetTtkAtTire(index), 1e-5f);
    }

    [Fact]
    public void LevelOneModifiersCountTheBoughtSteps()
    {
        var save = new ProgressionSaveData { damageLevel = 2, damageStep = 3, fireRateStep = 2, revenueLevel = 9 };
        var modifiers = new RunSettings().LevelOneCombatModifiers(save);
        Assert.Equal(1.48f, modifiers.Damage, 1e-6f);
        Assert.Equal(1.12f, modifiers.FireRate, 1e-6f);
        // A save with nothing bought must equal the default modifiers exactly, not just within a
        // tolerance.
        Assert.Equal(RuntimeCombatModifiers.Default, new RunSettings().LevelOneCombatModifiers(new ProgressionSaveData()));
    }

    /// <summary>
    /// The step is 2.5 s until the time reaches half the run, then 2 s. With a 10 s run, 5 is
    /// already half, so 7 and 9 follow; 11 would lie past the boss's arrival and is not created.
    /// </summary>
    [Fact]
    public void CreatedWavesStepByTwoAndAHalfThenByTwo()
    {
        var waves = new RunSettings { bossArrivalTime = 10f }.CreateWaves();

        Assert.Equal([0f, 2.5f, 5f, 7f, 9f], waves.Select(w => w.at));
        Assert.Equal(
            [WavePattern.Wedge, WavePattern.Clusters, WavePattern.Arc, WavePattern.SparseFront, WavePattern.Wedge],
            waves.Select(w => w.pattern));
    }

    [Fact]
    public void CreatedWavesReadTheCountAndHealthCurves()
    {
        // At 5 s of a 10 s run: count curve 28, health curve 16 + 8 x (0.2 / 0.3), depth 12.5, speed 1.06.
        var wave = new RunSettings { bossArrivalTime = 10f }.CreateWaves()[2];

        // The linear rules of DefaultWaves would give 26 at half the run, so 28 shows that the
        // settings' own count curve was read.
        Assert.Equal(28, wave.count);
        Assert.Equal(5.3f, wave.width);
        Assert.Equal(12.5f, wave.depth, 1e-5f);
        Assert.Equal((16f + 8f * 2f / 3f) / 32f, wave.healthMultiplier, 1e-6f);
        Assert.Equal(1.06f, wave.speedMultiplier, 1e-6f);
    }

    /// <summary>
    /// A run of zero or negative length yields an empty result, not a single wave at time 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    public void NoWavesForARunWithoutLength(float runLength)
    {
        Assert.Empty(new RunSettings { bossArrivalTime = runLength }.CreateWaves());
    }

    [Fact]
    public void DefaultAssetUsesTheDefaultTables()
    {
        var settings = new RunSettings();
        // The arrays are compared by content, so new settings must hold values equal to the
        // default tables, not the same instances.
        Assert.Equal(115, settings.waves.Length);
        Assert.Equal(5, settings.bossDifficulty.Length);
        Assert.Equal(RunSettings.DefaultTireHealth(), settings.tireHealth);
        Assert.Equal(RunSettings.DefaultTireStages(), settings.tireStages);
        Assert.Equal(RunSettings.DefaultTireCurve(), settings.tireHealthCurve);
        Assert.Null(settings.levelOneStartingWeapon);
        Assert.Equal(0f, settings.miniBossRefillInterval);
    }
}
