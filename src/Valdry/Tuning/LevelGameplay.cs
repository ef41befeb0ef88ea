using System.Collections.Immutable;
using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>Tuning of the second level, which plays in the gate-rush mode.</summary>
public sealed record LevelGameplay : DataAsset
{
    [AllowedRange(2, 2)]
    public int level { get; init; } = 2;
    public LevelGameplayMode mode { get; init; } = LevelGameplayMode.ArmyGateRush;
    [AllowedRange(0.1, 1000)]
    public float gateSpacing { get; init; } = 11f;
    public float gateSpeed { get; init; } = 3.2f;
    public float initialHordeZ { get; init; } = 30f;
    public float refillZ { get; init; } = 44f;
    [AllowedRange(0, 96)]
    public int hordeCapacity { get; init; } = 96;
    public int refillCohort { get; init; } = 24;
    public int minimumCohort { get; init; } = 12;

    /// <summary>Health of the four bosses, in order of arrival; must not be empty.</summary>
    [AllowedRange(1, 1000)]
    public ImmutableArray<float> bossHealth { get; init; } = [4000f, 4500f, 5000f, 6000f];

    /// <summary>Health of the boss arriving at <paramref name="checkpoint"/> (0.25, 0.5, 0.75 or 1).</summary>
    public float BossHealth(float checkpoint)
    {
        var index = MathF.Round(checkpoint * 4f) - 1f;
        return bossHealth[(int)Math.Clamp(index, 0f, bossHealth.Length - 1)];
    }
}
