using System.Diagnostics;

namespace Valdry.Platform;

/// <summary>
/// Marker totals per frame and the host's counters. Totals are kept per thread, so each frame loop
/// (and each test) sees only its own work. Markers always count their scopes; they time them only on a thread
/// that asked for it, as a recorder of their times does.
/// </summary>
public static class Profiler
{
    public const string MainThreadCounter = "Main Thread";
    public const string GcAllocatedCounter = "GC Allocated In Frame";
    public const string DrawCallsCounter = "Draw Calls Count";
    public const string TrianglesCounter = "Triangles Count";
    public const string VerticesCounter = "Vertices Count";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ProfilerCounter> CounterTable = new(StringComparer.Ordinal);
    // Slot 0 belongs to no name: a marker left at its default value records there, harming no real total.
    private static int markerCount = 1;

    [ThreadStatic] private static long[]? current;
    [ThreadStatic] private static long[]? last;
    [ThreadStatic] private static int[]? currentCalls;
    [ThreadStatic] private static bool timesMarkers;

    /// <summary>Whether the markers opened on this thread read the clock; off until someone reads their times.</summary>
    public static bool TimesMarkers
    {
        get => timesMarkers;
        set => timesMarkers = value;
    }

    /// <summary>Every counter the host offers.</summary>
    public static IReadOnlyCollection<ProfilerCounter> Counters
    {
        get
        {
            lock (Gate)
            {
                return CounterTable.Values.ToArray();
            }
        }
    }

    /// <summary>The counter with this name, or null when the host does not offer it.</summary>
    public static ProfilerCounter? FindCounter(string name)
    {
        lock (Gate)
        {
            return CounterTable.GetValueOrDefault(name);
        }
    }

    /// <summary>Offers a counter; the host calls this once per counter it can measure.</summary>
    public static ProfilerCounter OfferCounter(string name, string category, string unit)
    {
        lock (Gate)
        {
            if (!CounterTable.TryGetValue(name, out var counter))
            {
                counter = new ProfilerCounter(name, category, unit);
                CounterTable[name] = counter;
            }

            return counter;
        }
    }

    public static void Report(ProfilerCounter counter, long value)
    {
        counter.LastValue = value;
        counter.Samples++;
    }

    /// <summary>Marker time of the frame in progress, in milliseconds.</summary>
    public static double CurrentFrameMilliseconds(string name) => Milliseconds(current, name);

    /// <summary>Marker time of the last finished frame, in milliseconds.</summary>
    public static double LastFrameMilliseconds(string name) => Milliseconds(last, name);

    /// <summary>How many scopes of the marker closed in the frame in progress.</summary>
    public static int CurrentFrameCalls(string name)
    {
        var id = IdOf(name);
        return id < 0 || currentCalls is null || id >= currentCalls.Length ? 0 : currentCalls[id];
    }

    /// <summary>Closes the frame's totals and starts new ones; the scene calls this at the start of a frame.</summary>
    public static void BeginFrame()
    {
        EnsureBuffers();
        Array.Copy(current!, last!, current!.Length);
        Array.Clear(current);
        Array.Clear(currentCalls!);
    }

    internal static int Register(string name)
    {
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = markerCount++;
                Ids[name] = id;
            }

            return id;
        }
    }

    internal static void Record(int id, long ticks)
    {
        if (current is null || id >= current.Length)
        {
            EnsureBuffers();
        }

        current![id] += ticks;
        currentCalls![id]++;
    }

    private static void EnsureBuffers()
    {
        var size = Math.Max(64, markerCount);
        if (current is null || current.Length < size)
        {
            size = Math.Max(size, (current?.Length ?? 0) * 2);
            Array.Resize(ref current, size);
            Array.Resize(ref last, size);
            Array.Resize(ref currentCalls, size);
        }
    }

    private static int IdOf(string name)
    {
        lock (Gate)
        {
            return Ids.TryGetValue(name, out var id) ? id : -1;
        }
    }

    private static double Milliseconds(long[]? totals, string name)
    {
        var id = IdOf(name);
        return id < 0 || totals is null || id >= totals.Length ? 0 : totals[id] * 1000.0 / Stopwatch.Frequency;
    }
}
