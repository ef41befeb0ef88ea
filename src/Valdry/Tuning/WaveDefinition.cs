namespace Valdry.Tuning;

/// <summary>One enemy wave of a wave table. A value, so a table held read-only cannot be changed through its rows.</summary>
public struct WaveDefinition
{
    /// <summary>Progression seconds at which the wave begins.</summary>
    public float at;
    public int count;
    public WavePattern pattern;
    public float width;
    public float depth;
    public float healthMultiplier;
    public float speedMultiplier;

    public WaveDefinition(
        float at,
        int count,
        WavePattern pattern,
        float width,
        float depth,
        float healthMultiplier,
        float speedMultiplier = 1f)
    {
        this.at = at;
        this.count = count;
        this.pattern = pattern;
        this.width = width;
        this.depth = depth;
        this.healthMultiplier = healthMultiplier;
        this.speedMultiplier = speedMultiplier;
    }
}
