/*
 * Lets a bot play level one past its first boss with a fixed seed, and checks that play adds no
 * renderers, allocates nothing in a measured stretch and leaves the coins saved.
 */
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class LevelOneRunTests
{
    [Fact]
    public void ABotPlaysPastTheFirstBossEarningSavedCoinsWithoutGrowingOrAllocating()
    {
        var host = new FrameDriver();
        var run = RunEntry.Open(host.Scene, new RunStart(Play: true)
        {
            Assembly = RunOptions.Course,
            Seed = 5, // the same waves every time
            Pilot = assembled => new BalanceBot(assembled),
        });
        var director = run.Director;
        // Counted before the first frame, so a renderer created during play would show up.
        var renderers = host.Scene.Renderers.Count;

        host.RunFrames(60 * 20);
        // The 1200 frames before this are a warm-up, outside the measurement.
        var allocated = Allocations.During(() => host.RunFrames(60 * 20));
        // The frame limit makes a bot that dies or stalls fail here, with its state, instead of
        // looping on.
        Assert.True(host.RunUntil(() => director.CompletedBosses >= 1, 60 * 120), $"state {director.State} at {director.Elapsed:0} s, {director.ProgressionElapsed:0} progression seconds");

        Assert.Equal(0L, allocated);
        Assert.Equal(renderers, host.Scene.Renderers.Count);
        Assert.True(director.Coins > 0);
        var saved = ProgressionSaveData.Deserialize(host.Scene.Settings.GetString(PrefsProgressionStore.Key), new MetaProgressionConfig());
        Assert.Equal(director.Coins, saved.coins);
        Assert.Equal(Valdry.Tuning.RunState.Running, director.State);
    }
}
