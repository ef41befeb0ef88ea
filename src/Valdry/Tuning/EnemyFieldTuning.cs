using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>The enemy field's own numbers: how often it tries to spawn, how waves sit on the track, and how level
/// two's horde cohorts are laid out and ramp up over the run.</summary>
public sealed record EnemyFieldTuning : DataAsset
{
    /// <summary>Seconds between two tries at spawning the pending wave.</summary>
    [AllowedRange(0.01, 60)]
    public float spawnAttemptInterval { get; init; } = 0.2f;

    /// <summary>Room kept between a wave and the track's edges or the lane divider.</summary>
    public float trackMargin { get; init; } = 0.7f;

    /// <summary>Level one spawns a wave once this share of it (and at least <see cref="levelOneSmallestCohort"/>)
    /// can come at once.</summary>
    public float levelOneCohortShare { get; init; } = 0.75f;

    public int levelOneSmallestCohort { get; init; } = 8;

    public float rushWaveWidth { get; init; } = 9f;

    /// <summary>Depth of the horde that opens level two; later cohorts are <see cref="rushDepth"/> deep.</summary>
    public float firstRushDepth { get; init; } = 28f;

    public float rushDepth { get; init; } = 12f;

    /// <summary>A cohort's health multiplier runs from first / last at the run's start to 1 at its end.</summary>
    public float rushHealthLevelFirst { get; init; } = 4f;

    [AllowedRange(0.01, 1000000)]
    public float rushHealthLevelLast { get; init; } = 32f;

    /// <summary>A cohort's speed multiplier runs from 1 at the run's start to this at its end.</summary>
    public float rushTopSpeedMultiplier { get; init; } = 1.16f;

    /// <summary>Where level two's boss appears, straight ahead.</summary>
    public float rushBossZ { get; init; } = 20f;

    /// <summary>How far off the squad's centre an enemy may keep its pursuit line: level two, then the combat
    /// lane of level one.</summary>
    public float rushPursuitHalfWidth { get; init; } = 4.4f;

    public float combatPursuitHalfWidth { get; init; } = 2.4f;
}
