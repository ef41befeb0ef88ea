using Valdry.Platform;


namespace Valdry.Tuning;

/// <summary>One tire obstacle of the level-one course.</summary>
public struct TireStage
{
    [AllowedRange(0, 1)]
    public float progress;
    public TireKind kind;

    /// <summary>Soldiers the tire is expected to add; only the balancing queries read it.</summary>
    public int recruits;

    public TireStage(float progress, TireKind kind, int recruits)
    {
        this.progress = progress;
        this.kind = kind;
        this.recruits = recruits;
    }
}
