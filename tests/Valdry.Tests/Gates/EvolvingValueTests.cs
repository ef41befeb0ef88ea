using Valdry.Gates;

namespace Valdry.Tests.Gates;

public sealed class EvolvingValueTests
{
    [Theory]
    // start, max, per step, value before (set by earlier hits), hit, changed, value after, damage stored
    [InlineData(2, 10, 60f, 2, 150f, true, 4, 30f)]
    [InlineData(2, 10, 60f, 2, 59f, false, 2, 59f)]
    [InlineData(2, 10, 60f, 2, 0f, false, 2, 0f)]
    [InlineData(2, 10, 60f, 2, -30f, false, 2, 0f)]
    [InlineData(8, 10, 60f, 8, 1000f, true, 10, 40f)] // stops at the maximum, the whole 16 steps are spent
    [InlineData(10, 10, 60f, 10, 500f, false, 10, 0f)] // already at the maximum
    [InlineData(-3, 4, 40f, -3, 130f, true, 0, 10f)]
    [InlineData(0, 5, 0f, 0, 0.025f, true, 2, 0.005f)] // a step is at least 0.01
    public void HitRaisesTheValueInSteps(int start, int max, float perStep, int before, float hit, bool changed, int after, float stored)
    {
        var value = new EvolvingValue(start, max, perStep);
        Assert.Equal(before, value.Value);
        Assert.Equal(changed, value.Hit(hit));
        Assert.Equal(after, value.Value);
        Assert.Equal(stored, value.StoredDamage, 3);
    }

    [Fact]
    public void StoredDamageCarriesIntoTheNextHitAndResetClearsIt()
    {
        var value = new EvolvingValue();
        value.Hit(150f);
        Assert.True(value.Hit(30f)); // 30 stored + 30 = one more step
        Assert.Equal(5, value.Value);
        value.Hit(1000f);
        Assert.False(value.Hit(60f)); // at the maximum further hits change nothing
        Assert.Equal(10, value.Value);

        value.Reset();
        Assert.Equal(2, value.Value);
        Assert.Equal(0f, value.StoredDamage);
    }

    [Fact]
    public void InitialAndMaximumAreTheTuningFields()
    {
        var value = new EvolvingValue { initial = 5, maximum = 7 };
        Assert.Equal(5, value.startValue);
        Assert.Equal(7, value.maxValue);
        value.Reset();
        Assert.Equal(5, value.Value);
    }
}
