using System.Diagnostics;

namespace Valdry.Platform;

/// <summary>A named block of work whose scopes are counted per frame, and timed once the thread's markers are
/// (<see cref="Profiler.TimesMarkers"/>). Scopes allocate nothing.</summary>
public readonly struct ProfilerMarker
{
    private readonly int id;

    public ProfilerMarker(string name)
    {
        Name = name;
        id = Profiler.Register(name);
    }

    public string Name { get; }

    /// <summary>Times the block until the scope is disposed: <c>using (marker.Auto()) { ... }</c>.</summary>
    public Scope Auto() => new(id, Profiler.TimesMarkers ? Stopwatch.GetTimestamp() : Untimed);

    // Per-body markers open thousands of scopes a tick: the clock is read only while someone reads the times.
    private const long Untimed = long.MinValue;

    public readonly struct Scope : IDisposable
    {
        private readonly int id;
        private readonly long started;

        internal Scope(int id, long started)
        {
            this.id = id;
            this.started = started;
        }

        public void Dispose() => Profiler.Record(id, started == Untimed ? 0 : Stopwatch.GetTimestamp() - started);
    }
}
