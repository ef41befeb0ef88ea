/*
 * Pins down the arithmetic of the permanent upgrades: prices, the number of steps that can be
 * bought, bonuses and reward payouts. Each test makes a fresh configuration, changes at most the
 * fields it is about and compares the results with fixed numbers. Steps count the pips already
 * bought, so Cost(kind, 0) is the price of the first one. Several rows go past the allowed ranges
 * on purpose, to show that values are bounded instead of wrapping.
 */
using Valdry.Meta;

namespace Valdry.Tests.Meta;

public class MetaProgressionConfigTests
{
    [Theory]
    [InlineData(UpgradeKind.Damage, new[] { 100, 250, 500, 1000, 2000, 2200 })]
    [InlineData(UpgradeKind.FireRate, new[] { 100, 250, 500, 1000, 2000, 2200 })]
    [InlineData(UpgradeKind.Revenue, new[] { 200, 500, 1000, 2000, 4000, 6600 })]
    public void FirstSixPricesOfEachKind(UpgradeKind kind, int[] expected)
    {
        var config = new MetaProgressionConfig();
        // Five pips make a level. The sixth price opens the second level: 100 x (1 x 10 x 2 + 1 x
        // 2) = 2200 for damage, and 200 x 22 x 1.5 = 6600 for revenue, whose prices also grow by
        // half with each level.
        Assert.Equal(expected, Enumerable.Range(0, 6).Select(steps => config.Cost(kind, steps)));
    }

    [Theory]
    [InlineData(UpgradeKind.Damage, -3, 100)] // negative steps count as none
    [InlineData(UpgradeKind.Damage, 499, 10100000)] // 100 x (99 x 10 x 100 + 20 x 100)
    [InlineData(UpgradeKind.Revenue, 499, 1020100000)] // 50.5 x 200 x 101000
    [InlineData(UpgradeKind.Damage, 500, 0)] // nothing left to buy
    [InlineData(UpgradeKind.Revenue, 900, 0)]
    public void PriceAtTheEdges(UpgradeKind kind, int steps, int expected)
    {
        Assert.Equal(expected, new MetaProgressionConfig().Cost(kind, steps));
    }

    [Fact]
    public void PriceSaturatesAtTheLargestBalance()
    {
        var config = new MetaProgressionConfig { maxLevel = 10001 };
        // A maximum level of 10001 allows 50000 steps, so 49999 is the last one with a price. Its
        // factor is about a billion before the base cost of 100 is applied, far beyond an int.
        Assert.Equal(int.MaxValue, config.Cost(UpgradeKind.Damage, 49999));
        Assert.Equal(int.MaxValue, config.Cost(UpgradeKind.Revenue, 49999));
    }

    [Theory]
    [InlineData(10, 50, 300, 100, 200, 300)] // base costs below the floor are raised to it
    [InlineData(150, 999, 100, 150, 999, 100)]
    public void BaseCostsHaveAFloor(int damage, int revenue, int fireRate, int damagePrice, int revenuePrice, int fireRatePrice)
    {
        var config = new MetaProgressionConfig { damageBaseCost = damage, revenueBaseCost = revenue, fireRateBaseCost = fireRate };
        // With no steps bought the price is the base cost itself, so the floors show directly: 10
        // becomes 100 for damage and 50 becomes 200 for revenue. Both tuples list the fire rate
        // before revenue, unlike the parameters.
        Assert.Equal(
            (damagePrice, fireRatePrice, revenuePrice),
            (config.Cost(UpgradeKind.Damage, 0), config.Cost(UpgradeKind.FireRate, 0), config.Cost(UpgradeKind.Revenue, 0)));
    }

    [Theory]
    [InlineData(101, 500)]
    [InlineData(2, 5)]
    [InlineData(1, 5)]
    [InlineData(-7, 5)]
    [InlineData(10001, 50000)]
    [InlineData(20000, 50000)]
    public void MaxStepsFollowTheBoundedMaxLevel(int maxLevel, int expected)
    {
        var config = new MetaProgressionConfig { maxLevel = maxLevel };
        // The steps are 5 x (level - 1) with the level held between 2 and 10001: 101 gives 500, -7
        // counts as 2 and gives 5, and 20000 counts as 10001 and gives 50000.
        Assert.Equal(expected, config.MaxSteps);
        Assert.Equal(expected, config.ClampSteps(int.MaxValue));
        Assert.Equal(0, config.ClampSteps(-1));
        Assert.Equal(3, config.ClampSteps(3));
    }

    [Theory]
    [InlineData(UpgradeKind.Damage, 500, 100.0, 2f)]
    [InlineData(UpgradeKind.FireRate, 500, 200.0, 3f)]
    [InlineData(UpgradeKind.Revenue, 500, 5000.0, 51f)]
    [InlineData(UpgradeKind.Damage, 3, 0.6, 1.006f)]
    [InlineData(UpgradeKind.FireRate, -8, 0.0, 1f)]
    public void BonusAndMultiplierOfBoughtSteps(UpgradeKind kind, int steps, double percent, float multiplier)
    {
        var config = new MetaProgressionConfig();
        Assert.Equal(percent, config.BonusPercent(kind, steps), 1e-12);
        // The multiplier is 1 plus the percentage over 100. Three damage steps at 0.2 percent give
        // 0.6 percent and 1.006, and 500 revenue steps at 10 percent give 5000 percent and 51.
        Assert.Equal(multiplier, config.Multiplier(kind, steps));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-50, 1)]
    [InlineData(25000, 10000)]
    [InlineData(321, 321)]
    public void BasisPointsAreBounded(int perPip, int expected)
    {
        var config = new MetaProgressionConfig
        {
            damageBasisPointsPerPip = perPip,
            fireRateBasisPointsPerPip = perPip,
            revenueBasisPointsPerPip = perPip,
        };
        // All three fields get the same input, so one row checks that each kind is held between 1
        // and 10000.
        Assert.Equal(expected, config.BasisPoints(UpgradeKind.Damage));
        Assert.Equal(expected, config.BasisPoints(UpgradeKind.FireRate));
        Assert.Equal(expected, config.BasisPoints(UpgradeKind.Revenue));
    }

    [Theory]
    [InlineData(100, 5, 1000, 1500000L)] // 150 coins
    [InlineData(3, 7, 1000, 51000L)]
    [InlineData(1, 0, 1000, 10000L)]
    [InlineData(-4, 3, 1000, 0L)]
    [InlineData(10, -2, 1000, 100000L)]
    [InlineData(1, 1, 0, 10001L)] // a per-pip bonus below 1 counts as 1
    [InlineData(1, 1, 50000, 20000L)] // and above 10000 as 10000
    [InlineData(2147483647, 2147483647, 10000, 21474836470000L)] // saturated, not wrapped
    [InlineData(2147483647, 0, 1000, 21474836470000L)]
    public void RewardUnitsAreExactAndSaturate(int baseAmount, int revenueSteps, int perPip, long expected)
    {
        var config = new MetaProgressionConfig { revenueBasisPointsPerPip = perPip };
        // A coin is 10000 units, which keeps fractions exact without floating point: 3 x (10000 +
        // 7 x 1000) = 51000, or 5.1 coins. The cap is the largest int in coins, times 10000. A
        // negative amount pays 0, and negative steps add no bonus.
        Assert.Equal(expected, config.RewardUnits(baseAmount, revenueSteps));
    }
}
