using System.Collections.Concurrent;

namespace Valdry.Platform;

/// <summary>
/// Synchronisation context of the frame loop: continuations posted from any thread run on the loop's
/// thread when the scene pumps it, once a frame. A continuation posted during a pump waits for the next
/// frame, so <c>await Task.Yield()</c> in game code means "resume next frame".
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> queue = new();
    private int threadId = -1;

    public int Pending => queue.Count;

    public bool IsMainThread => System.Environment.CurrentManagedThreadId == threadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception error)
            {
                failure = error;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
        {
            throw new AggregateException(failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void BindToCurrentThread() => threadId = System.Environment.CurrentManagedThreadId;

    /// <summary>Runs what was posted before this call; later posts wait for the next pump.</summary>
    internal void Pump()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            item.callback(item.state);
        }
    }
}
