namespace Valdry.Tuning;

/// <summary>Layout family of an enemy wave.</summary>
public enum WavePattern
{
    Wedge = 0,
    Clusters = 1,
    Arc = 2,
    SparseFront = 3,
}
