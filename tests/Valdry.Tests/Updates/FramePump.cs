using System.Collections.Concurrent;

namespace Valdry.Tests.Updates;

/// <summary>
/// Stands in for the game's frame loop: async code started through it resumes on this thread, one batch of
/// continuations per "frame", with a short sleep between frames as a real frame would take.
/// </summary>
public sealed class FramePump : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public int Frames { get; private set; }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Starts <paramref name="operation"/> on the pump and runs frames until it ends or time runs out.</summary>
    public static void Run(Func<Task> operation, double maxSeconds = 10) => RunAsync(operation, maxSeconds).GetAwaiter().GetResult();

    private static Task RunAsync(Func<Task> operation, double maxSeconds)
    {
        var pump = new FramePump();
        var previous = Current;
        SetSynchronizationContext(pump);
        try
        {
            var task = operation();
            var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
            while (!task.IsCompleted)
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new TimeoutException($"Still running after {maxSeconds} s ({pump.Frames} frames).");
                }

                Thread.Sleep(2);
                pump.Frames++;
                var count = pump.queue.Count;
                for (var i = 0; i < count && pump.queue.TryDequeue(out var item); i++)
                {
                    item.Callback(item.State);
                }
            }

            return task;
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
