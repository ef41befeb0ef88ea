namespace Valdry.Platform;

/// <summary>A value the host measures once a frame (draw calls, triangles, allocated bytes, frame time).</summary>
public sealed class ProfilerCounter(string name, string category, string unit)
{
    public string Name { get; } = name;

    public string Category { get; } = category;

    public string Unit { get; } = unit;

    /// <summary>The value of the last finished frame.</summary>
    public long LastValue { get; internal set; }

    /// <summary>How many frames have reported a value.</summary>
    public long Samples { get; internal set; }
}
