using System.Runtime.ExceptionServices;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// A few threads, started once, that share a job cut into a fixed number of chunks with the thread that asks for
/// it: each chunk runs once, on whichever thread claims it first. <see cref="Start"/> hands the job over and
/// returns, so the caller may do other work first; <see cref="Finish"/> joins in and returns when all chunks have
/// run. Nothing is allocated per job, so a frame may use them; between jobs the threads sleep.
/// </summary>
internal sealed class ChunkWorkers : IDisposable
{
    private readonly Thread[] threads;
    private readonly SemaphoreSlim wake = new(0);
    private Action<int> job = static _ => { };
    private int next;
    private int done;
    private int woken;
    private long allocated;
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;

    /// <summary>Starts <paramref name="helpers"/> threads beside the caller's; each job has
    /// <paramref name="chunks"/> chunks.</summary>
    public ChunkWorkers(int helpers, int chunks)
    {
        ChunkCount = chunks;
        // Past the last chunk: a thread that wakes before the first job finds nothing to claim.
        next = chunks;
        threads = new Thread[helpers];
        for (var i = 0; i < helpers; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"Valdry renderer {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>The helpers for this machine: half its cores, the caller's among them, at most six threads in all.
    /// A job waits for its slowest chunk, so a thread the machine holds up holds up the frame; on fifteen busy cores
    /// the renderer's walk gained about a tenth of a millisecond from four threads to seven, and nothing past that.</summary>
    public static int HelpersForThisMachine => Math.Clamp(Environment.ProcessorCount / 2, 1, 6) - 1;

    /// <summary>Managed bytes the chunks have allocated so far, on whichever thread ran them: a frame's own thread
    /// counts only its own allocations, so the helpers' are kept here for the checks that a frame allocates nothing.</summary>
    public long AllocatedBytes => Interlocked.Read(ref allocated);

    /// <summary>How many chunks every job is cut into. Fixed, so that a thread still claiming from the last job can
    /// never take a chunk of the next one twice.</summary>
    public int ChunkCount { get; }

    /// <summary>Hands <paramref name="chunk"/>, to be run for every chunk index, to the helpers.</summary>
    public void Start(Action<int> chunk)
    {
        job = chunk;
        failure = null;
        Volatile.Write(ref done, 0);
        Volatile.Write(ref woken, 0);
        // Publishes the job: a claim after this sees it.
        Volatile.Write(ref next, 0);
        // One wake from here; each helper wakes the next, so the caller pays for one call to the system, not one a
        // thread.
        if (threads.Length > 0)
        {
            wake.Release();
        }
    }

    /// <summary>Runs what the helpers have not claimed yet and waits for the rest; an exception thrown by any chunk
    /// is thrown again here.</summary>
    public void Finish()
    {
        RunChunks();
        var spin = new SpinWait();
        while (Volatile.Read(ref done) < ChunkCount)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }

        failure?.Throw();
    }

    public void Dispose()
    {
        stopping = true;
        if (threads.Length > 0)
        {
            wake.Release(threads.Length);
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        wake.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            wake.Wait();
            if (stopping)
            {
                return;
            }

            if (Interlocked.Increment(ref woken) < threads.Length)
            {
                wake.Release();
            }

            RunChunks();
        }
    }

    private void RunChunks()
    {
        int claimed;
        while ((claimed = Interlocked.Increment(ref next) - 1) < ChunkCount)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                job(claimed);
            }
            catch (Exception exception)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(exception), null);
            }

            // Counted before the chunk is marked done, so a finished job's bytes are all in.
            Interlocked.Add(ref allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            Interlocked.Increment(ref done);
        }
    }
}
