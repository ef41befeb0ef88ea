using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>One row of the boss difficulty table: multipliers that apply from a run progress on. A value, so that
/// the rows read between table rows during a run cost no allocation.</summary>
public struct BossDifficulty
{
    [AllowedRange(0, 1)]
    public float fromProgress;
    public float health = 1f;
    public float damage = 1f;
    public float cooldown = 1f;

    public BossDifficulty()
    {
    }

    public BossDifficulty(float fromProgress, float health, float damage, float cooldown)
    {
        this.fromProgress = fromProgress;
        this.health = health;
        this.damage = damage;
        this.cooldown = cooldown;
    }
}
