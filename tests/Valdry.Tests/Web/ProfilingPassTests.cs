/*
 * Plays the plain profiling pass to its end and checks the samples it reports for growing squads,
 * how absent counters are marked, and that the director and enemies come back afterwards.
 */
using Valdry.Platform;
using Valdry.Web;

namespace Valdry.Tests.Web;

public sealed class ProfilingPassTests
{
    [Fact]
    public void TheIdlePassMeasuresFourSquadSizesAndNamesTheCountersTheHostLacks()
    {
        var game = new QaGame("app?qa=profile");
        // Four samples of about 300 frames take 20 seconds at 60 a second, leaving 10 for the
        // changes between them.
        game.Seconds(30f);

        Assert.Equal(["idle", "idle", "idle", "idle"], game.Samples.Select(sample => sample.scenario));
        Assert.Equal([1, 20, 40, 64], game.Samples.Select(sample => sample.soldiers));
        foreach (var sample in game.Samples)
        {
            Assert.InRange(sample.frames, 299, 301);
            Assert.Equal(60f, sample.fps, 0);
            // -1 marks a counter the host lacks, which keeps it apart from a measured zero.
            Assert.Equal(-1, sample.renderThreadMs);
            Assert.Equal(-1, sample.setPass);
            Assert.Contains(CounterNames.RenderThread, sample.unavailable.Split(", "));
            // Draw calls depend on the host, so they must be listed as unavailable exactly when
            // the lookup finds no counter.
            Assert.Equal(Profiler.FindCounter(Profiler.DrawCallsCounter) is null, sample.unavailable.Contains(Profiler.DrawCallsCounter));
        }

        Assert.True(game.Run.Director.Enabled);
        Assert.True(game.Run.Enemies!.Field.SceneObject.ActiveSelf);
    }
}
