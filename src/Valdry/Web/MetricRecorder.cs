using Valdry.Platform;

namespace Valdry.Web;

/// <summary>
/// Reads one metric's value of the last finished frame: either a counter the host offers, or the time of one of
/// the game's own profiler markers (in milliseconds; zero unless the frame's thread times its markers). Null from
/// <see cref="Start"/> when neither exists.
/// </summary>
public sealed class MetricRecorder
{
    private readonly ProfilerCounter? counter;
    private readonly string? marker;

    private MetricRecorder(ProfilerCounter? counter, string? marker)
    {
        this.counter = counter;
        this.marker = marker;
    }

    public string Unit => counter?.Unit ?? "milliseconds";

    /// <summary>The host has measured at least one frame (a marker always has a value: zero when it did not run).</summary>
    public bool HasValue => counter is null || counter.Samples > 0;

    public double Last => counter is not null ? counter.LastValue : Profiler.LastFrameMilliseconds(marker!);

    /// <summary>A recorder for the host's counter of this name, or for the game's marker when it is one.</summary>
    public static MetricRecorder? Start(string name, bool markerAllowed)
    {
        if (Profiler.FindCounter(name) is { } counter)
        {
            return new MetricRecorder(counter, null);
        }

        return markerAllowed ? new MetricRecorder(null, name) : null;
    }
}
