using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>When a label claims its room on screen: labels that stand still before those that step aside, then
/// the higher priority, then the nearer.</summary>
internal readonly record struct LabelOrder(TextLabel Label, int Group, int Rank, float Depth)
{
    public bool After(LabelOrder other) =>
        Group != other.Group ? Group > other.Group : Rank != other.Rank ? Rank > other.Rank : Depth > other.Depth;
}
