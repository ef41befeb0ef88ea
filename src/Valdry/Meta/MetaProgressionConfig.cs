using Valdry.Platform;

namespace Valdry.Meta;

/// <summary>Tuning of the upgrade economy. Money is counted in units of 1/<see cref="Basis"/> coin.</summary>
public sealed record MetaProgressionConfig : DataAsset
{
    public const int PipsPerLevel = 5;
    public const int Basis = 10000;

    /// <summary>The largest coin balance expressed in units; reward totals saturate here.</summary>
    internal const long MaxUnits = (long)int.MaxValue * Basis;

    private const int MaxLevelLimit = 10001;
    private const int MinLevelLimit = 2;
    private const int MinimumRevenueBaseCost = 200;
    private const int MinimumBaseCost = 100;

    [AllowedRange(2, 10001)]
    public int maxLevel { get; init; } = 101;
    [AllowedRange(1, 10000)]
    public int damageBasisPointsPerPip { get; init; } = 20;
    [AllowedRange(1, 10000)]
    public int fireRateBasisPointsPerPip { get; init; } = 40;
    [AllowedRange(1, 10000)]
    public int revenueBasisPointsPerPip { get; init; } = 1000;
    public int damageBaseCost { get; init; } = 100;
    public int fireRateBaseCost { get; init; } = 100;
    public int revenueBaseCost { get; init; } = 200;
    public int baseVictoryReward { get; init; } = 100;

    /// <summary>Price factor of each step within a level.</summary>
    public static ReadOnlySpan<double> PipCostFactors => [1.0, 2.5, 5.0, 10.0, 20.0];

    /// <summary>Total steps an upgrade can reach.</summary>
    public int MaxSteps => Math.Max(Math.Min(maxLevel, MaxLevelLimit), MinLevelLimit) * PipsPerLevel - PipsPerLevel;

    public int ClampSteps(int steps) => Math.Clamp(steps, 0, MaxSteps);

    public int BasisPoints(UpgradeKind kind)
    {
        var perPip = kind switch
        {
            UpgradeKind.Damage => damageBasisPointsPerPip,
            UpgradeKind.FireRate => fireRateBasisPointsPerPip,
            _ => revenueBasisPointsPerPip,
        };
        return ClampBasisPoints(perPip);
    }

    public double BonusPercent(UpgradeKind kind, int totalSteps) =>
        (long)BasisPoints(kind) * Math.Max(totalSteps, 0) / 100.0;

    public float Multiplier(UpgradeKind kind, int totalSteps) => (float)(1.0 + BonusPercent(kind, totalSteps) / 100.0);

    /// <summary>Whole-coin price of the next step after <paramref name="totalSteps"/>; 0 when nothing is left.</summary>
    public int Cost(UpgradeKind kind, int totalSteps)
    {
        if (totalSteps >= MaxSteps)
        {
            return 0;
        }

        var steps = Math.Max(totalSteps, 0);
        var levels = steps / PipsPerLevel;
        var pip = steps % PipsPerLevel;
        var pipCost = (double)levels * 10 * (levels + 1) + PipCostFactors[pip] * (levels + 1);
        // Any kind other than damage and fire rate is priced as revenue, as it is stored as revenue.
        var revenue = kind is not (UpgradeKind.Damage or UpgradeKind.FireRate);
        double baseCost = revenue
            ? Math.Max(revenueBaseCost, MinimumRevenueBaseCost)
            : Math.Max(kind == UpgradeKind.Damage ? damageBaseCost : fireRateBaseCost, MinimumBaseCost);
        var scale = revenue ? 1.0 + 0.5 * levels : 1.0;
        return (int)Math.Min(Math.Ceiling(scale * (pipCost * baseCost)), int.MaxValue);
    }

    /// <summary>
    /// Units of 1/<see cref="Basis"/> coin earned for <paramref name="baseAmount"/> coins with the revenue bonus
    /// of <paramref name="revenueSteps"/>; exact, and saturated at the largest balance.
    /// </summary>
    public long RewardUnits(int baseAmount, int revenueSteps)
    {
        var perCoin = Basis + (long)ClampBasisPoints(revenueBasisPointsPerPip) * Math.Max(revenueSteps, 0);
        var units = (decimal)Math.Max(baseAmount, 0) * perCoin;
        return (long)Math.Min(units, MaxUnits);
    }

    private static int ClampBasisPoints(int perPip) => Math.Max(Math.Min(perPip, Basis), 1);
}
