namespace Valdry.Tests;

/// <summary>The one way the tests measure a steady state: bytes allocated on this thread while the work runs. Warm
/// the path up first, so that first-time costs (JIT, pools filling) are not counted.</summary>
internal static class Allocations
{
    public static long During(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
