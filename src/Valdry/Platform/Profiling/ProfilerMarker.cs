using System.Diagnostics;

namespace Valdry.Platform;

/// <summary>A named block of work whose time is totalled per frame. Scopes allocate nothing.</summary>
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
    public Scope Auto() => new(id, Stopwatch.GetTimestamp());

    public readonly struct Scope : IDisposable
    {
        private readonly int id;
        private readonly long started;

        internal Scope(int id, long started)
        {
            this.id = id;
            this.started = started;
        }

        public void Dispose() => Profiler.Record(id, Stopwatch.GetTimestamp() - started);
    }
}
