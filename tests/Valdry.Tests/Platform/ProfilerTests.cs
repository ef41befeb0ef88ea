/*
 * Checks the static Profiler: how often and how long marker scopes run in a frame, that opening
 * them allocates nothing, and how counters are offered and found. Scopes are opened either
 * directly, after a call to BeginFrame, or by a Worker component updated through FrameDriver,
 * where each RunFrame starts new totals. Because TimesMarkers is static and outlives a test, the
 * tests that measure time set it themselves.
 */
using System.Diagnostics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

/// <summary>
/// xUnit runs the classes of one collection one after another, so SteadyStateAllocationTests, which
/// is in the same collection and also uses the static Profiler, does not run alongside these tests.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ProfilerTests
{
    private static readonly ProfilerMarker Busy = new("Valdry.Tests.Busy");
    private static readonly ProfilerMarker Cheap = new("Valdry.Tests.Cheap");

    [Fact]
    public void TenThousandScopesAllocateNothing()
    {
        // A first pass lets the runtime finish compiling the loop, which may allocate on this thread.
        Profiler.BeginFrame();
        OpenScopes(10_000);

        // Starts the count afresh; without it the calls of the first pass would be added and the
        // total would be 20,000.
        Profiler.BeginFrame();
        Assert.Equal(0, Allocations.During(() => OpenScopes(10_000)));
        Assert.Equal(10_000, Profiler.CurrentFrameCalls(Cheap.Name));
    }

    private static void OpenScopes(int count)
    {
        for (var i = 0; i < count; i++)
        {
            using (Cheap.Auto())
            {
            }
        }
    }

    private sealed class Worker : Component
    {
        public int scopesPerFrame;

        protected internal override void Update()
        {
            for (var i = 0; i < scopesPerFrame; i++)
            {
                using (Busy.Auto())
                {
                    // Spinning on a clock gives each scope a known minimum of 0.2 ms, so three
                    // scopes take at least 0.6 ms and two at least 0.4 ms.
                    var clock = Stopwatch.StartNew();
                    while (clock.Elapsed.TotalMilliseconds < 0.2)
                    {
                    }
                }
            }
        }
    }

    [Fact]
    public void TotalsRestartEachFrame()
    {
        Profiler.TimesMarkers = true;
        var host = new FrameDriver();
        var worker = host.Scene.CreateObject("worker").AddComponent<Worker>();

        worker.scopesPerFrame = 3;
        host.RunFrame();
        Assert.Equal(3, Profiler.CurrentFrameCalls(Busy.Name));
        var first = Profiler.CurrentFrameMilliseconds(Busy.Name);
        Assert.True(first >= 0.6, $"three 0.2 ms scopes took {first} ms");

        // A frame with no scopes shows the current totals back at zero, while the time of the
        // frame before has moved, unchanged, to the last-frame reading.
        worker.scopesPerFrame = 0;
        host.RunFrame();
        Assert.Equal(0, Profiler.CurrentFrameCalls(Busy.Name));
        Assert.Equal(0, Profiler.CurrentFrameMilliseconds(Busy.Name));
        Assert.Equal(first, Profiler.LastFrameMilliseconds(Busy.Name));

        Assert.Equal(0, Profiler.CurrentFrameCalls("Valdry.Tests.NeverOpened"));
        Assert.Equal(0, Profiler.LastFrameMilliseconds("Valdry.Tests.NeverOpened"));
    }

    [Fact]
    public void UntimedScopesAreCountedWithoutTime()
    {
        var host = new FrameDriver();
        var worker = host.Scene.CreateObject("worker").AddComponent<Worker>();
        worker.scopesPerFrame = 2;

        Profiler.TimesMarkers = false;
        host.RunFrame();
        Assert.Equal((2, 0.0), (Profiler.CurrentFrameCalls(Busy.Name), Profiler.CurrentFrameMilliseconds(Busy.Name)));

        Profiler.TimesMarkers = true;
        host.RunFrame();
        Assert.True(Profiler.CurrentFrameMilliseconds(Busy.Name) >= 0.4, "timed again once asked");
    }

    [Fact]
    public void CountersAreFoundByNameOrReportedUnavailable()
    {
        Assert.Null(Profiler.FindCounter("Valdry.Tests.NotOffered"));

        var offered = Profiler.OfferCounter("Valdry.Tests.Offered", "Render", "count");
        // Offering the same counter again returns the existing object, so repeated offers do not
        // split its samples.
        Assert.Same(offered, Profiler.OfferCounter("Valdry.Tests.Offered", "Render", "count"));
        Profiler.Report(offered, 42);
        var found = Profiler.FindCounter("Valdry.Tests.Offered");
        Assert.Same(offered, found);
        Assert.Equal(42, found!.LastValue);
        Assert.Equal(1, found.Samples);
    }
}
