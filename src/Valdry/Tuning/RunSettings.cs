using System.Collections.Immutable;
using Valdry.Platform;
using Valdry.Meta;
using Valdry.Weapons;

namespace Valdry.Tuning;

/// <summary>
/// The run's tuning. Shared by every part of the run and never changed while a run plays; the functions here
/// are pure and keep no state between calls.
/// </summary>
public sealed record RunSettings : DataAsset
{
    // One table for both the default tire curve and the default tire stages, so the two cannot drift apart.
    private static readonly float[] DefaultTireHealthValues =
        [50f, 150f, 350f, 550f, 1000f, 1400f, 2400f, 6000f, 16000f, 24000f, 36000f, 48000f, 60000f, 75000f, 90000f];

    private const float WeaponStageDpsPerSoldier = 160f;
    private const float UnarmedDpsPerSoldier = 20f;
    private const float WaveWidth = 5.3f;

    public float forwardSpeed { get; init; } = 3.2f;
    [AllowedRange(1, 50)]
    public float trackHalfWidth { get; init; } = 5.2f;
    [AllowedRange(0.1, 1000)]
    public float dragWorldWidth { get; init; } = 13f;
    [AllowedRange(0.01, 60)]
    public float horizontalCrossingSeconds { get; init; } = 1.2f;
    [AllowedRange(1, 64)]
    public int maxSoldiers { get; init; } = 64;
    [AllowedRange(0.01, 1000000)]
    public float greenHealth { get; init; } = 90f;
    public float arenaStopZ { get; init; } = 154f;
    public float bossZ { get; init; } = 168f;
    public int victoryCoins { get; init; } = 100;

    /// <summary>Progression seconds of a whole run; boss k arrives at k quarters of it.</summary>
    public float bossArrivalTime { get; init; } = 256f;
    public float waveRefillStart { get; init; } = 18f;
    public float waveRefillInterval { get; init; } = 3f;
    public float waveSpawnZ { get; init; } = 78f;
    public int waveColumns { get; init; } = 6;
    public float miniBossRefillStart { get; init; } = 36f;

    /// <summary>Zero or less switches mini-boss refills off.</summary>
    public float miniBossRefillInterval { get; init; }
    public float miniBossSpawnZ { get; init; } = 82f;
    public int standardEnemyCapacity { get; init; } = 96;
    public float protectedWaveLayerSpacing { get; init; } = 2f;
    public int formationSeed { get; init; } = 173;
    public float initialWaveSpawnZ { get; init; } = 60f;
    public float minimumEnemySpacing { get; init; } = 1.35f;
    public ImmutableArray<WaveDefinition> waves { get; init; } = [.. DefaultWaves()];
    [AllowedRange(1, 1000)]
    public ImmutableArray<BossDifficulty> bossDifficulty { get; init; } = [.. DefaultBossDifficulty()];
    public ImmutableArray<float> tireHealth { get; init; } = [.. DefaultTireHealth()];
    public float tireSpacing { get; init; } = 12f;
    public WeaponData? levelOneStartingWeapon { get; init; }
    public float levelOneEnemySpacing { get; init; } = 1.35f;
    public int levelOneMinimumCohort { get; init; } = 8;
    public float levelOneDamagePerPip { get; init; } = 0.06f;
    public float levelOneFireRatePerPip { get; init; } = 0.06f;

    public ImmutableArray<ProgressValue> enemyCountCurve { get; init; } =
        [new(0f, 12f), new(0.25f, 20f), new(0.5f, 28f), new(0.8f, 36f), new(1f, 40f)];

    public ImmutableArray<ProgressValue> enemyCapacityCurve { get; init; } =
        [new(0f, 36f), new(0.25f, 56f), new(0.5f, 76f), new(0.8f, 96f), new(1f, 96f)];

    public ImmutableArray<ProgressValue> enemyHealthCurve { get; init; } =
        [new(0f, 4f), new(0.12f, 8f), new(0.3f, 16f), new(0.6f, 24f), new(1f, 32f)];

    public ImmutableArray<ProgressValue> tireHealthCurve { get; init; } = [.. DefaultTireCurve()];
    [AllowedRange(1, 1000)]
    public ImmutableArray<TireStage> tireStages { get; init; } = [.. DefaultTireStages()];

    /// <summary>Run progress in [0, 1] after <paramref name="elapsed"/> progression seconds.</summary>
    public float ProgressAt(float elapsed) => Math.Clamp(elapsed / MathF.Max(bossArrivalTime, 1f), 0f, 1f);

    /// <summary>Piecewise-linear value of <paramref name="curve"/>; 1 for an absent or empty curve.</summary>
    public static float Evaluate(ReadOnlySpan<ProgressValue> curve, float progress)
    {
        if (curve.IsEmpty)
        {
            return 1f;
        }

        var query = Math.Clamp(progress, 0f, 1f);
        for (var i = 0; i + 1 < curve.Length; i++)
        {
            var from = curve[i];
            var to = curve[i + 1];
            if (query <= to.progress)
            {
                return Lerp(from.value, to.value, SegmentFraction(from.progress, to.progress, query));
            }
        }

        return curve[^1].value;
    }

    public int EnemyCapacityAt(float progress)
    {
        // Raised to one first, then bounded by the asset, so a bound below one wins.
        var rounded = MathF.Round(Evaluate(enemyCapacityCurve.AsSpan(), progress));
        var atLeastOne = rounded > 0f ? rounded : 1f;
        return atLeastOne > standardEnemyCapacity ? standardEnemyCapacity : (int)atLeastOne;
    }

    public float TireHealthAt(float progress) => MathF.Max(MathF.Round(Evaluate(tireHealthCurve.AsSpan(), progress)), 1f);

    /// <summary>
    /// Health locked into tire <paramref name="index"/> (clamped to the stage table). The weapon's damage rate
    /// is accepted for the tire field's sake but does not change the result: health follows the stage alone.
    /// </summary>
    public float TireHealthForWeapon(int index, float nominalWeaponDps) =>
        TireHealthAt(tireStages[Math.Clamp(index, 0, tireStages.Length - 1)].progress);

    /// <summary>
    /// Boss difficulty at <paramref name="progress"/>: interpolated between the rows inside the table, the last row
    /// beyond it. The table must hold at least one row.
    /// </summary>
    public BossDifficulty BossAt(float progress)
    {
        var query = Math.Clamp(progress, 0f, 1f);
        for (var i = 0; i + 1 < bossDifficulty.Length; i++)
        {
            var from = bossDifficulty[i];
            var to = bossDifficulty[i + 1];
            if (query <= to.fromProgress)
            {
                var t = SegmentFraction(from.fromProgress, to.fromProgress, query);
                return new BossDifficulty(
                    query,
                    Lerp(from.health, to.health, t),
                    Lerp(from.damage, to.damage, t),
                    Lerp(from.cooldown, to.cooldown, t));
            }
        }

        return bossDifficulty[^1];
    }

    /// <summary>Permanent level-one multipliers from the steps the save has bought.</summary>
    public RuntimeCombatModifiers LevelOneCombatModifiers(ProgressionSaveData save) =>
        new(
            1f + levelOneDamagePerPip * save.TotalSteps(UpgradeKind.Damage),
            1f + levelOneFireRatePerPip * save.TotalSteps(UpgradeKind.FireRate));

    /// <summary>Balancing query: soldiers the squad should have when it reaches tire <paramref name="index"/>.</summary>
    public int ExpectedSoldiersAtTire(int index)
    {
        var soldiers = 1;
        var before = Math.Min(index, tireStages.Length);
        for (var i = 0; i < before; i++)
        {
            soldiers += tireStages[i].recruits;
        }

        return soldiers;
    }

    /// <summary>Balancing query: the squad's expected damage per second at tire <paramref name="index"/>.</summary>
    public float ExpectedDpsAtTire(int index)
    {
        var perSoldier = levelOneStartingWeapon is null
            ? UnarmedDpsPerSoldier
            : levelOneStartingWeapon.damage * levelOneStartingWeapon.shotsPerSecond;
        var before = Math.Min(index, tireStages.Length);
        for (var i = 0; i < before; i++)
        {
            if (tireStages[i].kind == TireKind.Weapon)
            {
                perSoldier = WeaponStageDpsPerSoldier;
                break;
            }
        }

        return perSoldier * ExpectedSoldiersAtTire(index);
    }

    /// <summary>Balancing query: seconds the squad should need for tire <paramref name="index"/> (a valid index).</summary>
    public float TargetTtkAtTire(int index) => TireHealthAt(tireStages[index].progress) / ExpectedDpsAtTire(index);

    /// <summary>A wave table from this asset's run length and its enemy count and health curves.</summary>
    public WaveDefinition[] CreateWaves()
    {
        var list = new List<WaveDefinition>();
        for (var at = 0f; at < bossArrivalTime; at += NextWaveStep(at, bossArrivalTime))
        {
            var p = ProgressAt(at);
            list.Add(new WaveDefinition(
                at,
                (int)MathF.Round(Evaluate(enemyCountCurve.AsSpan(), p)),
                (WavePattern)(list.Count % 4),
                WaveWidth,
                7f + 11f * p,
                Evaluate(enemyHealthCurve.AsSpan(), p) * 0.03125f,
                1f + 0.12f * p));
        }

        return list.ToArray();
    }

    /// <summary>The default level-one wave table: linear rules over a 256-second run.</summary>
    public static WaveDefinition[] DefaultWaves()
    {
        const float runLength = 256f;
        var list = new List<WaveDefinition>();
        for (var at = 0f; at < runLength; at += NextWaveStep(at, runLength))
        {
            var p = at * 0.00390625f;
            list.Add(new WaveDefinition(
                at,
                (int)Math.Round((double)(12f + 28f * p)),
                (WavePattern)(list.Count % 4),
                WaveWidth,
                7f + 11f * p,
                (4f + 28f * p) * 0.03125f,
                1f + 0.12f * p));
        }

        return list.ToArray();
    }

    public static BossDifficulty[] DefaultBossDifficulty() =>
    [
        new(0f, 1f, 1f, 1f),
        new(0.25f, 1f, 1.6f, 0.98f),
        new(0.5f, 1f, 1.9f, 0.95f),
        new(0.75f, 1f, 2.1f, 0.92f),
        new(1f, 1f, 2.3f, 0.9f),
    ];

    /// <summary>The tire health curve: (0, 50), then one point per default tire stage.</summary>
    public static ProgressValue[] DefaultTireCurve()
    {
        var stages = DefaultTireStages();
        var curve = new ProgressValue[stages.Length + 1];
        curve[0] = new ProgressValue(0f, DefaultTireHealthValues[0]);
        for (var i = 0; i < stages.Length; i++)
        {
            curve[i + 1] = new ProgressValue(stages[i].progress, DefaultTireHealthValues[i]);
        }

        return curve;
    }

    public static TireStage[] DefaultTireStages() =>
    [
        new(0.015f, TireKind.Recruit, 1),
        new(0.04f, TireKind.Recruit, 1),
        new(0.075f, TireKind.Bonus, 0),
        new(0.11f, TireKind.Recruit, 1),
        new(0.15f, TireKind.Passage, 0),
        new(0.19f, TireKind.Weapon, 0),
        new(0.34f, TireKind.Recruit, 1),
        new(0.5f, TireKind.Passage, 0),
        new(0.65f, TireKind.Bonus, 5),
        new(0.7f, TireKind.Passage, 0),
        new(0.76f, TireKind.Bonus, 0),
        new(0.82f, TireKind.Recruit, 1),
        new(0.88f, TireKind.Bonus, 2),
        new(0.94f, TireKind.Passage, 0),
        new(0.98f, TireKind.Bonus, 2),
    ];

    /// <summary>The default tire curve read at each default stage's progress.</summary>
    public static float[] DefaultTireHealth()
    {
        var curve = DefaultTireCurve();
        var stages = DefaultTireStages();
        var health = new float[stages.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            health[i] = Evaluate(curve, stages[i].progress);
        }

        return health;
    }

    // Waves come every 2.5 s in the first half of the run and every 2 s in the second.
    private static float NextWaveStep(float at, float runLength) => at < runLength * 0.5f ? 2.5f : 2f;

    private static float SegmentFraction(float from, float to, float query) =>
        to == from ? 0f : Math.Clamp((query - from) / (to - from), 0f, 1f);

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
