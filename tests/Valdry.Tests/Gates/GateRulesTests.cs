using Valdry.Gates;

namespace Valdry.Tests.Gates;

public sealed class GateRulesTests
{
    [Theory]
    [InlineData(3, 0, true, 100, 3)] // a factor of 0 or 1 counts as 1
    [InlineData(3, 1, true, 100, 3)]
    [InlineData(3, 4, true, 100, 12)]
    [InlineData(40, 4, true, 60, 60)] // capped at the pool
    [InlineData(3, -5, false, 100, 3)] // a negative addend counts as 0
    [InlineData(3, 5, false, 100, 8)]
    [InlineData(5, 2, false, -1, 0)] // a negative capacity gives 0
    [InlineData(2_000_000_000, 2_000_000_000, true, int.MaxValue, int.MaxValue)] // no wrap in 32 bits
    [InlineData(2_000_000_000, 2_000_000_000, false, int.MaxValue, int.MaxValue)]
    public void CountAfterFollowsTheRule(int current, int value, bool multiply, int capacity, int expected) =>
        Assert.Equal(expected, GateRules.CountAfter(current, value, multiply, capacity));

    [Theory]
    [InlineData(100f, 25f, 125f)]
    [InlineData(100f, 0f, 100f)]
    [InlineData(100f, -50f, 100f)]
    [InlineData(8f, 100f, 16f)]
    public void DamageAfterRaisesByThePercentage(float current, float percent, float expected) =>
        Assert.Equal(expected, GateRules.DamageAfter(current, percent), 4);
}
