namespace Valdry.Desktop.Bench;

/// <summary>One line of the benchmark's report: a case under one kind of measure. Members that do not apply are null.</summary>
internal sealed record BenchResult(string Case, string Measure)
{
    public int? Width { get; init; }

    public int? Height { get; init; }

    public double? Fps { get; init; }

    public double? MeanFrameMs { get; init; }

    public double? P95FrameMs { get; init; }

    /// <summary>Mean frame time over the bare clear-and-swap loop's at the same size.</summary>
    public double? TimesBare { get; init; }

    public double? MeanTickUs { get; init; }

    public double? P95TickUs { get; init; }

    public double? P99TickUs { get; init; }

    public double? BytesPerTick { get; init; }

    /// <summary>For a case played to its end: how many ticks it took, and how long in wall time.</summary>
    public int? Ticks { get; init; }

    public double? WallMs { get; init; }

    public int? DrawCalls { get; init; }

    public long? Triangles { get; init; }

    public double? FirstFrameMs { get; init; }

    public long? PeakResidentBytes { get; init; }
}
