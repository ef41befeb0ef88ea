/*
 * Pins the built-in balance tables of RunSettings, so that an accidental edit to a stage, wave or
 * boss row fails a test. The tire test reads one row through the stage table, the curve, the
 * health table and TireHealthAt, which must agree. The wave tests compare chosen rows with literal
 * values, then recompute timing, size and multipliers for the whole table. A deliberate balance
 * change has to be made here as well.
 */
using Valdry.Obstacles;
using Valdry.Tuning;

namespace Valdry.Tests.Tuning;

public class DefaultTablesTests
{
    [Theory]
    [InlineData(0, 0.015f, TireKind.Recruit, 1, 50f)]
    [InlineData(1, 0.04f, TireKind.Recruit, 1, 150f)]
    [InlineData(2, 0.075f, TireKind.Bonus, 0, 350f)]
    [InlineData(3, 0.11f, TireKind.Recruit, 1, 550f)]
    [InlineData(4, 0.15f, TireKind.Passage, 0, 1000f)]
    [InlineData(5, 0.19f, TireKind.Weapon, 0, 1400f)]
    [InlineData(6, 0.34f, TireKind.Recruit, 1, 2400f)]
    [InlineData(7, 0.5f, TireKind.Passage, 0, 6000f)]
    [InlineData(8, 0.65f, TireKind.Bonus, 5, 16000f)]
    [InlineData(9, 0.7f, TireKind.Passage, 0, 24000f)]
    [InlineData(10, 0.76f, TireKind.Bonus, 0, 36000f)]
    [InlineData(11, 0.82f, TireKind.Recruit, 1, 48000f)]
    [InlineData(12, 0.88f, TireKind.Bonus, 2, 60000f)]
    [InlineData(13, 0.94f, TireKind.Passage, 0, 75000f)]
    [InlineData(14, 0.98f, TireKind.Bonus, 2, 90000f)]
    public void TireStageCurvePointAndHealthAgreeWithTheTable(
        int index, float progress, TireKind kind, int recruits, float health)
    {
        var stage = RunSettings.DefaultTireStages()[index];
        Assert.Equal(new TireStage(progress, kind, recruits), stage);
        // The curve has one extra point at progress 0, so stage i sits at curve index i + 1: stage
        // 0, at 0.015, is point 1.
        Assert.Equal(new ProgressValue(progress, health), RunSettings.DefaultTireCurve()[index + 1]);
        Assert.Equal(health, RunSettings.DefaultTireHealth()[index]);
        // The query falls exactly on a curve point, so interpolation must return that point's
        // health without drift.
        Assert.Equal(health, new RunSettings().TireHealthAt(progress));
    }

    [Fact]
    public void TireTablesHaveFifteenStagesAndASixteenPointCurveStartingAtZero()
    {
        Assert.Equal(15, RunSettings.DefaultTireStages().Length);
        Assert.Equal(15, RunSettings.DefaultTireHealth().Length);
        var curve = RunSettings.DefaultTireCurve();
        Assert.Equal(16, curve.Length);
        Assert.Equal(new ProgressValue(0f, 50f), curve[0]);
    }

    [Fact]
    public void EveryCallReturnsFreshArrays()
    {
        // Each write goes into an array that is then dropped. If the methods handed out one cached
        // array, the 99s would show up in the reads below and leak into other tests and runs.
        RunSettings.DefaultTireStages()[0].recruits = 99;
        RunSettings.DefaultBossDifficulty()[0].damage = 99f;
        RunSettings.DefaultWaves()[0].count = 99;

        Assert.Equal(1, RunSettings.DefaultTireStages()[0].recruits);
        Assert.Equal(1f, RunSettings.DefaultBossDifficulty()[0].damage);
        Assert.Equal(12, RunSettings.DefaultWaves()[0].count);
    }

    [Fact]
    public void BossDifficultyHasTheFiveRows()
    {
        // The columns are fromProgress, health, damage and cooldown, in the order the Select below
        // lays them out. Health stays at 1 while damage climbs and cooldown shrinks.
        float[][] expected =
        [
            [0f, 1f, 1f, 1f],
            [0.25f, 1f, 1.6f, 0.98f],
            [0.5f, 1f, 1.9f, 0.95f],
            [0.75f, 1f, 2.1f, 0.92f],
            [1f, 1f, 2.3f, 0.9f],
        ];
        var actual = RunSettings.DefaultBossDifficulty()
            .Select(row => new[] { row.fromProgress, row.health, row.damage, row.cooldown })
            .ToArray();
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The counts fit 12 + 28p rounded half to even, where p is the time over 256. Index 67 comes
    /// at 130 + 15 x 2 = 160 s, so p is 0.625 and the count 29.5; index 99 comes at 224 s, so p is
    /// 0.875 and the count 36.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 12, WavePattern.Wedge)]
    [InlineData(1, 2.5f, 12, WavePattern.Clusters)]
    [InlineData(2, 5f, 13, WavePattern.Arc)]
    [InlineData(51, 127.5f, 26, WavePattern.SparseFront)]
    [InlineData(52, 130f, 26, WavePattern.Wedge)]
    [InlineData(67, 160f, 30, WavePattern.SparseFront)] // 29.5 rounds up to the even 30
    [InlineData(99, 224f, 36, WavePattern.SparseFront)] // 36.5 rounds down to the even 36
    [InlineData(114, 254f, 40, WavePattern.Arc)]
    public void DefaultWavesTellingRows(int index, float at, int count, WavePattern pattern)
    {
        var wave = RunSettings.DefaultWaves()[index];
        Assert.Equal(at, wave.at);
        Assert.Equal(count, wave.count);
        Assert.Equal(pattern, wave.pattern);
    }

    [Fact]
    public void DefaultWavesFollowTheLinearRulesOverA256SecondRun()
    {
        var waves = RunSettings.DefaultWaves();

        // 52 waves at 2.5 s steps run from 0 to 127.5 s, and 63 more at 2 s steps from 130 to 254
        // s. The next would fall at 256 s, the end of the run.
        Assert.Equal(115, waves.Length);
        for (var i = 0; i < waves.Length; i++)
        {
            var wave = waves[i];
            var expectedAt = i < 52 ? i * 2.5f : 130f + (i - 52) * 2f;
            var p = expectedAt / 256.0;
            Assert.Equal(expectedAt, wave.at);
            Assert.Equal(5.3f, wave.width);
            Assert.Equal((WavePattern)(i % 4), wave.pattern);
            // At 160 s p is 0.625, so depth is 13.875, the health multiplier (4 + 17.5) / 32 =
            // 0.671875 and the speed multiplier 1.075. The expected values are doubles, hence the
            // tolerances.
            Assert.Equal(7 + 11 * p, wave.depth, 1e-5);
            Assert.Equal((4 + 28 * p) / 32, wave.healthMultiplier, 1e-6);
            Assert.Equal(1 + 0.12 * p, wave.speedMultiplier, 1e-6);
        }
    }
}
