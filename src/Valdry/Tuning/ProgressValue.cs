using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>One point of a curve over run progress; a curve lists its points in ascending progress.</summary>
public struct ProgressValue
{
    [AllowedRange(0, 1)]
    public float progress;
    public float value;

    public ProgressValue(float progress, float value)
    {
        this.progress = progress;
        this.value = value;
    }
}
