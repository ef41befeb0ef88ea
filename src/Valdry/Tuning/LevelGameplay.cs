using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>Tuning of the second level, which plays in the gate-rush mode.</summary>
public sealed class LevelGameplay : ISharedAsset
{
    public int level = 2;
    public LevelGameplayMode mode = LevelGameplayMode.ArmyGateRush;
    public float gateSpacing = 11f;
    public float gateSpeed = 3.2f;
    public float initialHordeZ = 30f;
    public float refillZ = 44f;
    public int hordeCapacity = 96;
    public int refillCohort = 24;
    public int minimumCohort = 12;

    /// <summary>Health of the four bosses, in order of arrival; must not be empty.</summary>
    public float[] bossHealth = [4000f, 4500f, 5000f, 6000f];

    /// <summary>Health of the boss arriving at <paramref name="checkpoint"/> (0.25, 0.5, 0.75 or 1).</summary>
    public float BossHealth(float checkpoint)
    {
        var index = MathF.Round(checkpoint * 4f) - 1f;
        return bossHealth[(int)Math.Clamp(index, 0f, bossHealth.Length - 1)];
    }
}
