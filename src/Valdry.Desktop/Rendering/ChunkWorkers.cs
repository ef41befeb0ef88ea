using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// A few threads, started once, that share a job cut into a fixed number of chunks with the thread that asks for
/// it: each chunk runs once, on whichever thread claims it first. <see cref="Start"/> hands the job over and
/// returns, so the caller may do other work first; <see cref="Finish"/> joins in and returns when all chunks have
/// run. Nothing is allocated per job, so a frame may use them; between jobs the threads sleep. A sleeping thread
/// takes a while to run again once woken (about a fifth of a millisecond on a virtual machine), so a caller that
/// knows a job is coming wakes them ahead with <see cref="Rouse"/>, and they wait for it awake.
/// </summary>
internal sealed class ChunkWorkers : IDisposable
{
    private readonly Thread[] threads;
    private readonly SemaphoreSlim wake = new(0);
    private Action<int> job = static _ => { };
    private int next;
    private int done;
    // Helpers woken in the current round of wakes; the whole set once the round is over.
    private int woken;
    // Helpers awake and looking for a job.
    private int awake;
    private long allocated;
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;

    /// <summary>Starts <paramref name="helpers"/> threads beside the caller's; each job has
    /// <paramref name="chunks"/> chunks.</summary>
    public ChunkWorkers(int helpers, int chunks)
    {
        ChunkCount = chunks;
        woken = helpers;
        // Past the last chunk: a thread that wakes before the first job finds nothing to claim.
        next = chunks;
        threads = new Thread[helpers];
        for (var i = 0; i < helpers; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"Valdry renderer {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>The helpers for this machine: two threads in three of its cores, the caller's among them, at most ten
    /// in all. Roused ahead of the job, the horde's gather on fifteen cores waited 0.10-0.17 ms for six threads and
    /// 0.03-0.05 ms for ten; fourteen were not all awake in time, and a loaded machine holds up more of them.</summary>
    public static int HelpersForThisMachine => Math.Clamp(Environment.ProcessorCount * 2 / 3, 1, 10) - 1;

    /// <summary>Managed bytes the chunks have allocated so far, on whichever thread ran them: a frame's own thread
    /// counts only its own allocations, so the helpers' are kept here for the checks that a frame allocates nothing.</summary>
    public long AllocatedBytes => Interlocked.Read(ref allocated);

    /// <summary>How long a helper roused ahead of a job stays awake waiting for it: longer than the longest scene
    /// frame a crowd takes before the drawing that gathers it.</summary>
    public static readonly TimeSpan RousedFor = TimeSpan.FromMilliseconds(5);

    /// <summary>Helpers awake now, roused or working.</summary>
    internal int AwakeHelpers => Volatile.Read(ref awake);

    /// <summary>How many chunks every job is cut into. Fixed, so that a thread still claiming from the last job can
    /// never take a chunk of the next one twice.</summary>
    public int ChunkCount { get; }

    /// <summary>Hands <paramref name="chunk"/>, to be run for every chunk index, to the helpers.</summary>
    public void Start(Action<int> chunk)
    {
        job = chunk;
        failure = null;
        Volatile.Write(ref done, 0);
        // Publishes the job: a claim after this sees it.
        Volatile.Write(ref next, 0);
        // Helpers roused ahead, or on their way, take it; otherwise they are woken now.
        if (Volatile.Read(ref awake) == 0)
        {
            Rouse();
        }
    }

    /// <summary>Wakes the helpers for a job about to start, unless they are being woken already; each stays awake
    /// for up to <see cref="RousedFor"/> waiting for it.</summary>
    public void Rouse()
    {
        if (threads.Length == 0 || Volatile.Read(ref woken) < threads.Length)
        {
            return;
        }

        // One wake from here; each helper wakes up to two more, so the caller pays for one call to the system, not
        // one a thread, and the last of nine helpers is up after four wakes' time instead of nine.
        Volatile.Write(ref woken, 0);
        wake.Release();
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

            Interlocked.Increment(ref awake);
            // The k-th helper up wakes the 2k-th and the (2k+1)-th.
            var order = Interlocked.Increment(ref woken);
            var more = Math.Min(2, threads.Length - 2 * order + 1);
            if (more > 0)
            {
                wake.Release(more);
            }

            WaitForJob();
            RunChunks();
            Interlocked.Decrement(ref awake);
        }
    }

    private void WaitForJob()
    {
        var spin = new SpinWait();
        var since = Stopwatch.GetTimestamp();
        while (Volatile.Read(ref next) >= ChunkCount && !stopping && Stopwatch.GetElapsedTime(since) < RousedFor)
        {
            spin.SpinOnce(sleep1Threshold: -1);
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
