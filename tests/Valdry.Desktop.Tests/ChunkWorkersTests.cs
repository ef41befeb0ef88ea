using Valdry.Desktop.Rendering;

namespace Valdry.Desktop.Tests;

public sealed class ChunkWorkersTests
{
    /// <summary>Back-to-back jobs, with work done between the start and the finish or not, the helpers roused ahead
    /// or not, and roused too long ahead now and then: a helper still leaving one job must neither take a chunk of
    /// the next twice nor let one be skipped.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void EveryChunkOfEveryJobRunsExactlyOnce(int helpers)
    {
        using var workers = new ChunkWorkers(helpers, chunks: 13);
        var runs = new int[workers.ChunkCount];
        const int jobs = 500;
        for (var job = 0; job < jobs; job++)
        {
            if (job % 3 != 0)
            {
                workers.Rouse();
            }

            if (job % 97 == 5)
            {
                Thread.Sleep(ChunkWorkers.RousedFor * 2);
            }

            var expected = job + 1;
            var late = 0;
            workers.Start(chunk =>
            {
                if (Interlocked.Increment(ref runs[chunk]) != expected)
                {
                    Interlocked.Increment(ref late);
                }

                Thread.SpinWait(chunk * 50);
            });
            if (job % 2 == 0)
            {
                Thread.SpinWait(2000);
            }

            workers.Finish();
            Assert.Equal(0, late);
            Assert.All(runs, count => Assert.Equal(expected, count));
        }
    }

    /// <summary>Helpers roused for a job that does not come go back to sleep, and the next job still wakes them: its
    /// chunks run on them, not only on the caller's thread.</summary>
    [Fact]
    public void HelpersRousedForNothingSleepAgainAndStillServeTheNextJob()
    {
        const int helpers = 3;
        using var workers = new ChunkWorkers(helpers, chunks: 8);
        workers.Rouse();
        Assert.True(SpinWait.SpinUntil(() => workers.AwakeHelpers > 0, TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(() => workers.AwakeHelpers == 0, TimeSpan.FromSeconds(10)));

        var caller = Environment.CurrentManagedThreadId;
        var onHelpers = 0;
        var ran = 0;
        workers.Start(_ =>
        {
            if (Environment.CurrentManagedThreadId != caller)
            {
                Interlocked.Increment(ref onHelpers);
            }

            Interlocked.Increment(ref ran);
        });

        // The caller stays out until the helpers have run the whole job.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref ran) == workers.ChunkCount, TimeSpan.FromSeconds(10)));
        workers.Finish();
        Assert.Equal(workers.ChunkCount, onHelpers);
    }

    [Fact]
    public void AChunkThatThrowsFailsItsJobAndTheWorkersServeTheNextOne()
    {
        using var workers = new ChunkWorkers(helpers: 3, chunks: 8);
        var ran = 0;
        workers.Start(chunk =>
        {
            Interlocked.Increment(ref ran);
            if (chunk == 5)
            {
                throw new InvalidOperationException("chunk five");
            }
        });

        var thrown = Assert.Throws<InvalidOperationException>(workers.Finish);
        Assert.Equal("chunk five", thrown.Message);
        Assert.Equal(8, ran);

        ran = 0;
        workers.Start(_ => Interlocked.Increment(ref ran));
        workers.Finish();
        Assert.Equal(8, ran);
    }
}
