namespace Valdry.Core;

/// <summary>The first point where a replay left its recording: which second (-1 for the end), which frame, the parts
/// that differ and both states.</summary>
public sealed record ReplayDivergence(int Second, int Frame, IReadOnlyList<string> Parts, SyncState Recorded, SyncState Replayed)
{
    public override string ToString()
    {
        var where = Second >= 0 ? $"second {Second} (frame {Frame})" : $"the end (frame {Frame})";
        var parts = Parts.Count > 0 ? string.Join(", ", Parts) : "nothing hashed";
        return $"the replay differs at {where}: {parts} differ; recorded {Recorded.Describe()}, replayed {Replayed.Describe()}";
    }
}
