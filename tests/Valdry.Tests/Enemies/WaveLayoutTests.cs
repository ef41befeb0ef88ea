/*
 * Checks where waves of enemies are placed, at three levels. The first two tests run
 * EnemyField.ResetEnemies on a one-wave level and compare the standing positions, to pin down how
 * the run seed decides the layout. The next ones call OrganicFormation.Fill on a bare array with a
 * wave, a seed, the front z, the lane's left and right edges and the spacing. The last pins single
 * results of EnemyField.WavePosition.
 */
using System.Numerics;
using Valdry.Enemies;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

public sealed class WaveLayoutTests
{
    private const float Spacing = 1.35f;

    [Fact]
    public void SameSeedOverrideLaysOutTheSameWavesTwice()
    {
        var scene = LevelOne(out var field);
        field.SeedOverride = 1234;
        field.ResetEnemies();
        var first = Standing(scene);
        field.ResetEnemies();

        Assert.Equal(1234, field.RunSeed);
        Assert.Equal(first, Standing(scene));
        // The pool holds 30 standard enemies, so 12 shows that the wave's count decides how many
        // stand.
        Assert.Equal(12, first.Length);
    }

    [Fact]
    public void ResetsWithoutAnOverrideDifferEvenWithinOneClockTick()
    {
        // The two resets follow each other at once, so a seed read from the clock alone could
        // repeat; the run seeds must differ regardless.
        var scene = LevelOne(out var field);
        field.SeedOverride = null;
        field.ResetEnemies();
        var firstSeed = field.RunSeed;
        var first = Standing(scene);
        field.ResetEnemies();

        Assert.NotEqual(firstSeed, field.RunSeed);
        Assert.NotEqual(first, Standing(scene));
    }

    [Fact]
    public void SeedZeroBehavesAsSeedOne()
    {
        var wave = EnemyScene.Wave(0f, 20, WavePattern.Arc);
        var zero = new Vector3[20];
        var one = new Vector3[20];
        OrganicFormation.Fill(zero, wave, 0, 60f, -0.6f, 4.5f, Spacing);
        OrganicFormation.Fill(one, wave, 1, 60f, -0.6f, 4.5f, Spacing);
        Assert.Equal(one, zero);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoCountWritesNothing(int count)
    {
        // The value 9, 9, 9 lies outside the lane and in front of z 60, so an untouched slot can
        // be told from a written one.
        var positions = Enumerable.Repeat(new Vector3(9f, 9f, 9f), 4).ToArray();
        OrganicFormation.Fill(positions, EnemyScene.Wave(0f, count), 5, 60f, -0.6f, 4.5f, Spacing);
        Assert.All(positions, p => Assert.Equal(new Vector3(9f, 9f, 9f), p));
    }

    [Fact]
    public void OnlyTheSlotsOfTheWaveAreWritten()
    {
        var positions = Enumerable.Repeat(new Vector3(9f, 9f, 9f), 6).ToArray();
        OrganicFormation.Fill(positions, EnemyScene.Wave(0f, 4), 5, 60f, -0.6f, 4.5f, Spacing);
        Assert.All(positions[..4], p => Assert.NotEqual(new Vector3(9f, 9f, 9f), p));
        Assert.All(positions[4..], p => Assert.Equal(new Vector3(9f, 9f, 9f), p));
    }

    [Theory]
    [InlineData(WavePattern.Wedge)]
    [InlineData(WavePattern.Clusters)]
    [InlineData(WavePattern.Arc)]
    [InlineData(WavePattern.SparseFront)]
    [InlineData((WavePattern)9)]
    public void EveryPatternKeepsTheSpacingInsideTheLane(WavePattern pattern)
    {
        // Forty slots cannot fit in one row of a lane 5.1 wide at 1.35 apart, so the wave has to
        // spread in depth. Only the front edge at 60 is fixed; no rear limit is checked. The
        // undefined pattern 9 must keep the same rules.
        var positions = new Vector3[40];
        var wave = new WaveDefinition(0f, 40, pattern, 5.3f, 12f, 1f);
        OrganicFormation.Fill(positions, wave, 77, 60f, -0.6f, 4.5f, Spacing);

        for (var i = 0; i < positions.Length; i++)
        {
            Assert.InRange(positions[i].X, -0.6f, 4.5f);
            Assert.True(positions[i].Z >= 60f);
            Assert.Equal(0f, positions[i].Y);
            for (var j = 0; j < i; j++)
            {
                // Each pair is compared once, with 1e-4 of slack for float rounding.
                Assert.True(Vector3.Distance(positions[i], positions[j]) >= Spacing - 1e-4f, $"{pattern}: slots {j} and {i}");
            }
        }
    }

    [Fact]
    public void ACrowdedWaveFallsBackBehindEverythingPlaced()
    {
        // No room across or in depth: every slot after the first lines up behind the rest.
        var positions = new Vector3[5];
        // The lane is only 0.2 wide and the wave has no depth, so no second slot fits beside the
        // first. Each one goes a full spacing behind the last: 60, 61.35, 62.7, 64.05, 65.4.
        var wave = new WaveDefinition(0f, 5, (WavePattern)9, 0.2f, 0f, 1f);
        OrganicFormation.Fill(positions, wave, 3, 60f, 1f, 1.2f, Spacing);

        Assert.Equal(60f, positions[0].Z, 4);
        Assert.Equal(60f + Spacing, positions[1].Z, 4);
        for (var i = 2; i < positions.Length; i++)
        {
            Assert.Equal(positions[i - 1].Z + Spacing, positions[i].Z, 4);
            Assert.InRange(positions[i].X, 1f, 1.2f);
        }
    }

    /// <summary>
    /// Index 0 with seed 0 stands 0.609 behind the front both at 60 and at 0, so that offset does
    /// not depend on the front or the lane. A lane of no width puts x on its edge.
    /// </summary>
    [Theory]
    [InlineData(0, 60f, -0.6f, 4.5f, 0, -0.2064f, 60.609f)]
    [InlineData(7, 60f, -0.6f, 4.5f, 0, 0.9305f, 63.1908f)]
    [InlineData(11, 30f, -4.5f, 4.5f, 3, 3.9572f, 34.2731f)]
    [InlineData(17, 0f, 0f, 1f, 2, 0.5304f, 6.0005f)]
    [InlineData(0, 0f, 2f, 2f, 0, 2f, 0.609f)]
    public void WavePositionStaggersABlockOfSixColumns(int index, float frontZ, float left, float right, int seed, float x, float z)
    {
        var position = EnemyField.WavePosition(index, frontZ, left, right, seed);
        Assert.Equal(x, position.X, 3);
        Assert.Equal(z, position.Z, 3);
        Assert.Equal(0f, position.Y);
    }

    /// <summary>
    /// Sets up the level without laying it out; the caller chooses the seed override first and then
    /// resets the field.
    /// </summary>
    private static EnemyScene LevelOne(out EnemyField field)
    {
        var scene = new EnemyScene(standard: 30);
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 12, WavePattern.Wedge)] });
        field = scene.Field;
        return scene;
    }

    /// <summary>
    /// Copies the positions into a new array, so a later reset cannot change a result already
    /// taken.
    /// </summary>
    private static Vector3[] Standing(EnemyScene scene) => scene.AliveStandard.Select(s => s.Transform.Position).ToArray();
}
