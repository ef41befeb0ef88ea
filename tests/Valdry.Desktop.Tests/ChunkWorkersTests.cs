using Valdry.Desktop.Rendering;

namespace Valdry.Desktop.Tests;

public sealed class ChunkWorkersTests
{
    /// <summary>Back-to-back jobs, with work done between the start and the finish or not: a helper still leaving
    /// one job must neither take a chunk of the next twice nor let one be skipped.</summary>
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
