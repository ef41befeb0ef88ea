namespace Valdry.Tests;

/// <summary>The one way the tests measure a steady state: bytes allocated on this thread while the work runs.</summary>
internal static class Allocations
{
    public static long During(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Runs <paramref name="frame"/> for <paramref name="warmUp"/> frames, so that first-time costs (JIT,
    /// pools filling) are paid, then counts what the next <paramref name="measured"/> frames allocate. The frame
    /// index keeps counting across both.</summary>
    public static long Steady(int warmUp, int measured, Action<int> frame)
    {
        for (var i = 0; i < warmUp; i++)
        {
            frame(i);
        }

        return During(() =>
        {
            for (var i = warmUp; i < warmUp + measured; i++)
            {
                frame(i);
            }
        });
    }
}
