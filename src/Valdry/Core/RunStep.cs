namespace Valdry.Core;

/// <summary>The named steps of the run's frame; <see cref="GameDirector.FrameOrder"/> is their one order.</summary>
public enum RunStep
{
    Steer,
    Clock,
    Effects,
    Obstacles,
    AfterEnd,
    SquadCheck,
    BossTiming,
    Motor,
    Course,
    Spawning,
    Squad,
    EnemyMovement,
    Fire,
    CoinFlush,
    EnemyMelee,
    BossDefeat,
    Hud,
}
