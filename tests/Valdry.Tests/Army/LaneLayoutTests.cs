/*
 * Checks the lane rules as pure functions of position and count: how far a squad is squeezed,
 * where its centre may go, which side is the bonus lane and what a straight shot can reach. The
 * expected numbers follow from the grid measures of Formation.
 */
using Valdry.Army;

namespace Valdry.Tests.Army;

public sealed class LaneLayoutTests
{
    // Fit of a squad squeezed fully into the bonus lane.
    private const float Fit64 = 0.43f;
    /// <summary>
    /// Thirty soldiers have six columns, 5 * 0.78 = 3.9 between the outer ones, and must fit 2.54.
    /// </summary>
    private const float Fit30 = 2.54f / 3.9f;
    /// <summary>
    /// One step of the 55 between 9 and 64 soldiers, over which the scale falls by 0.57.
    /// </summary>
    private const float Fit10 = 1f - 0.57f / 55f;

    /// <summary>
    /// The squeeze is complete at x = -3.1 and gone at -0.6; -1.85 is halfway, so half of the
    /// reduction remains.
    /// </summary>
    [Theory]
    [InlineData(9, -3.25f, 1f)]
    [InlineData(9, -10f, 1f)]
    [InlineData(64, -3.1f, Fit64)]
    [InlineData(64, -5f, Fit64)]
    [InlineData(30, -4f, Fit30)]
    [InlineData(10, -4f, Fit10)]
    [InlineData(64, -1.85f, Fit64 + (1f - Fit64) * 0.5f)]
    [InlineData(64, -0.6f, 1f)]
    [InlineData(30, 3f, 1f)]
    public void FormationScaleSqueezesLargeSquadsIntoTheBonusLane(int count, float x, float expected) =>
        Assert.Equal(expected, LaneLayout.FormationScale(x, count), 4);

    [Theory]
    [InlineData(100f, 1, 4.82f)]
    [InlineData(-100f, 1, -4.82f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(100f, 64, 2.48f)]
    // On the left the squeezed grid fits further out.
    [InlineData(-100f, 64, (2.72f - 0.38f) * Fit64 + 0.38f - 5.2f)]
    public void ClampCenterAllowsForTheSqueeze(float x, int count, float expected) =>
        Assert.Equal(expected, LaneLayout.ClampCenter(x, count, 5.2f), 4);

    [Fact]
    public void ClampCenterOnATrackNarrowerThanTheGridTestsTheLowerBoundFirst()
    {
        // w = 2.72 on a half-track of 2: bounds 0.72 (low) and -0.72 (high).
        Assert.Equal(0.72f, LaneLayout.ClampCenter(0f, 64, 2f), 4);
        // An x of 1 is above the low bound, so only the high bound acts.
        Assert.Equal(-0.72f, LaneLayout.ClampCenter(1f, 64, 2f), 4);
    }

    /// <summary>
    /// The divider at -1.3 itself does not count as bonus.
    /// </summary>
    [Theory]
    [InlineData(-1.31f, true)]
    [InlineData(-1.3f, false)]
    [InlineData(0f, false)]
    public void BonusLaneLiesLeftOfTheDivider(float x, bool bonus) => Assert.Equal(bonus, LaneLayout.IsBonus(x));

    /// <summary>
    /// Both ends of the range and the half width are inclusive; anything behind the origin is
    /// missed.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.01f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 17f, true)]
    [InlineData(0f, 17.01f, false)]
    [InlineData(0.5f, 5f, true)]
    [InlineData(-0.51f, 5f, false)]
    public void RayIntersectsAheadWithinRangeAndHalfWidth(float targetX, float targetZ, bool hit) =>
        Assert.Equal(hit, LaneLayout.RayIntersects(0f, 0f, targetX, targetZ, 0.5f, 17f));

    /// <summary>
    /// Shrinks evenly from 3 to 16 soldiers: 10 are 7 of 13 steps along, about 0.795.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(10, 1f - 0.38f * 7f / 13f)]
    [InlineData(16, 0.62f)]
    [InlineData(64, 0.62f)]
    public void RushFormationScaleShrinksToSixtyTwoPercent(int count, float expected) =>
        Assert.Equal(expected, ArmyController.RushFormationScale(count), 5);
}
