using Valdry.Platform;

namespace Valdry.Tests.Updates;

/// <summary>
/// Runs a headless scene against real transfers: frames with a short pause between them, as real frames take
/// time, until something holds or a deadline passes.
/// </summary>
public static class RealTimeFrames
{
    public static void RunUntil(FrameDriver host, Func<bool> condition, double seconds = 10,
        Action? afterFrame = null, Func<string>? describe = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Still waiting after {seconds} s. {describe?.Invoke()}");
            host.RunFrame();
            afterFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts <paramref name="operation"/> inside the next frame, as game code would, and runs frames
    /// until it ends; its failure is rethrown.</summary>
    public static void Run(FrameDriver host, Func<Task> operation, double seconds = 10)
    {
        Task? task = null;
        host.Scene.MainThread.Post(_ => task = operation(), null);
        RunUntil(host, () => task is { IsCompleted: true }, seconds);
        task!.GetAwaiter().GetResult();
    }
}
