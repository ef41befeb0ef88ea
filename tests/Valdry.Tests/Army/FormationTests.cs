/*
 * Checks the grid arithmetic of Formation with plain numbers and no scene. The results build on
 * each other: the column count fixes the half width, and the half width fixes how far the centre
 * may move on the track. Slots are tested both against a worked example and by general rules that
 * must hold for full and partly filled grids.
 */
using System.Numerics;
using Valdry.Army;

namespace Valdry.Tests.Army;

public sealed class FormationTests
{
    /// <summary>
    /// The count is the square root rounded up, at least 1 and at most 7. So 5 gives 3 and 10 gives
    /// 4, while 64 would give 8 and is held at 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    [InlineData(37, 7)]
    [InlineData(64, 7)]
    public void ColumnsGrowWithTheSquareRootUpToSeven(int count, int columns) =>
        Assert.Equal(columns, Formation.Columns(count));

    /// <summary>
    /// Half the distance between the outer columns plus 0.38 for the body: 5 soldiers have 3
    /// columns, 0.78 + 0.38 = 1.16; 64 have 7, 2.34 + 0.38 = 2.72.
    /// </summary>
    [Theory]
    [InlineData(1, 0.38f)]
    [InlineData(5, 1.16f)]
    [InlineData(64, 2.72f)]
    public void HalfWidthIsTheGridPlusOneBody(int count, float halfWidth) =>
        Assert.Equal(halfWidth, Formation.HalfWidth(count), 5);

    [Fact]
    public void SlotsMatchTheWorkedExamples()
    {
        Assert.Equal(Vector3.Zero, Formation.Slot(0, 1));
        // A front row of three and a short row of two, which is centred on its own and so sits
        // half a step, 0.39, inwards.
        Vector3[] five =
        [
            new(-0.78f, 0f, 0.39f), new(0f, 0f, 0.39f), new(0.78f, 0f, 0.39f),
            new(-0.39f, 0f, -0.39f), new(0.39f, 0f, -0.39f),
        ];
        for (var i = 0; i < five.Length; i++)
        {
            AssertNear(five[i], Formation.Slot(i, 5));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(64)]
    public void SlotsAreDistinctCentredAndFilledFrontToBack(int count)
    {
        var slots = Enumerable.Range(0, count).Select(i => Formation.Slot(i, count)).ToArray();

        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                // Neighbours are 0.78 apart, so 0.7 leaves room for rounding but still catches a
                // shared slot.
                Assert.True(Vector3.Distance(slots[i], slots[j]) > 0.7f, $"slots {i} and {j} overlap");
            }
        }

        // Every row, the short last one included, is centred across the run; the rows are centred along it.
        var rows = slots.GroupBy(s => MathF.Round(s.Z, 3)).ToArray();
        foreach (var row in rows)
        {
            Assert.Equal(0f, row.Average(s => s.X), 4);
        }

        // Averages the rows and not the slots: seven soldiers stand 3, 3 and 1, and a mean over
        // slots would lean towards the fuller front rows.
        Assert.Equal(0f, rows.Average(r => r.Key), 4);

        // Index 0 stands in the front row (toward the enemies) and later indices never stand further forward.
        Assert.Equal(slots.Max(s => s.Z), slots[0].Z, 5);
        for (var i = 1; i < count; i++)
        {
            Assert.True(slots[i].Z <= slots[i - 1].Z + 1e-5f);
        }
    }

    /// <summary>
    /// The limit is the half track less the half width: 5.2 - 0.38 = 4.82 for one soldier, 5.2 -
    /// 2.72 = 2.48 for 64. On a half track of 2 that becomes negative, and the centre is held at 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 5.2f, 4.82f)]
    [InlineData(-10f, 64, 5.2f, -2.48f)]
    [InlineData(1f, 64, 5.2f, 1f)]
    [InlineData(3f, 64, 2f, 0f)]
    [InlineData(-3f, 64, 2f, 0f)]
    public void ClampCenterKeepsTheGridOnTheTrack(float x, int count, float halfTrack, float expected) =>
        Assert.Equal(expected, Formation.ClampCenter(x, count, halfTrack), 5);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
    }
}
