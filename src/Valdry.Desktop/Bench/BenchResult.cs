namespace Valdry.Desktop.Bench;

/// <summary>One line of the benchmark's report: a case under one kind of measure. Members that do not apply are null.</summary>
internal sealed record BenchResult(string Case, string Measure)
{
    /// <summary>For a simulation: "cold", the case's first ticks in a fresh process, or "warm", after its warm-up in
    /// a process that has run everything before it.</summary>
    public string? Start { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>From the mean frame time.</summary>
    public double? Fps { get; init; }

    public double? MeanFrameMs { get; init; }

    public double? P95FrameMs { get; init; }

    public double? P99FrameMs { get; init; }

    /// <summary>Mean frame time over the bare clear-and-swap loop's at the same size.</summary>
    public double? TimesBare { get; init; }

    /// <summary>Mean time of the scene's own frame inside a drawn frame, before anything is drawn.</summary>
    public double? SceneMs { get; init; }

    /// <summary>Mean time of the renderer's walk and submission, to the swap.</summary>
    public double? DrawMs { get; init; }

    /// <summary>For a replay: the game's own mean frame over the window, and that over the bare replay's mean frame.</summary>
    public double? GameFrameMs { get; init; }

    public double? TimesRaw { get; init; }

    public double? MeanTickUs { get; init; }

    public double? P95TickUs { get; init; }

    public double? P99TickUs { get; init; }

    public double? BytesPerTick { get; init; }

    /// <summary>For a case played to its end: how many ticks or frames it took, and how long in wall time.</summary>
    public int? Ticks { get; init; }

    public double? WallMs { get; init; }

    /// <summary>Means over the measured frames.</summary>
    public double? DrawCalls { get; init; }

    public double? Triangles { get; init; }

    public long? TrianglesMax { get; init; }

    public double? FirstFrameMs { get; init; }

    public long? PeakResidentBytes { get; init; }
}
