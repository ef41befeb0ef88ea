/*
 * Exercises the enemy performance probe at three depths. One test plays the whole sequence through
 * QaGame and checks samples, saved progress and the state left behind; one asks the static
 * functions which crowd a case name means; the last adds the probe by hand and prepares a single
 * case on a shortened enemy list.
 */
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Web;

namespace Valdry.Tests.Web;

public sealed class BestiaryPerformanceProbeTests
{
    [Fact]
    public void TheProbeRunsItsNineCasesWithThirtyMetricsAndLeavesSavedProgressAndAFreshRun()
    {
        var game = new QaGame("app?qa=profile82");
        // Distinctive progress is stored before the first frame, and its raw text is compared at
        // the end, so any write by the probe shows.
        game.Host.Scene.Settings.SetString(PrefsProgressionStore.Key, new ProgressionSaveData { coins = 77 }.Serialize());
        var saved = game.Host.Scene.Settings.GetString(PrefsProgressionStore.Key);
        // Nine samples of about 300 frames take some 45 seconds at 60 frames a second; the rest
        // leaves room for the steps between cases.
        game.Seconds(66f);

        Assert.Equal(BestiaryPerformanceProbe.ReleaseCases, game.ProbeSamples.Select(sample => sample.scenario));
        Assert.Equal([0, 10, 26, 26, 26, 26, 36, 54, 96], game.ProbeSamples.Select(sample => sample.puglins));
        Assert.Equal([0, 0, 0, 0, 0, 2, 2, 2, 2], game.ProbeSamples.Select(sample => sample.imps));
        foreach (var sample in game.ProbeSamples)
        {
            Assert.Equal(BestiaryPerformanceProbe.MetricNames, sample.metrics.Select(metric => metric.name));
            Assert.InRange(sample.frames, 299, 301);
            var moving = sample.metrics.Single(metric => metric.name == "Valdry.Enemy.Move");
            Assert.True(moving.available);
            var render = sample.metrics.Single(metric => metric.name == CounterNames.RenderThread);
            // A metric the host cannot supply stays in the list with value -1 and unit
            // "unavailable", so the names and positions hold.
            Assert.Equal((false, -1.0, "unavailable"), (render.available, render.value, render.unit));
        }

        // Metrics are read by position here, so reordering MetricNames changes what is checked.
        // The first case has no enemies and must give zero; the fourth moves 26.
        Assert.Equal(0, game.ProbeSamples[0].metrics[15].value);
        Assert.True(game.ProbeSamples[3].metrics[15].value > 0, "enemies move in D_move26");
        Assert.Equal(saved, game.Host.Scene.Settings.GetString(PrefsProgressionStore.Key));
        Assert.True(game.Run.Director.Enabled);
        Assert.False(game.Diagnostic<BestiaryPerformanceProbe>()!.Enabled);
        Assert.Equal(RunState.Running, game.Run.Director.State);
        // Entries without an animator pass; where there is one, the probe must leave it enabled.
        Assert.All(game.Run.Enemies!.Field.entries, entry => Assert.True(entry.soldier!.animator is null or { Enabled: true }));
    }

    /// <summary>
    /// The number in a full case counts both kinds: F_full28 is 26 standards and 2 bosses,
    /// O_horde98 is 96 and 2.
    /// </summary>
    [Theory]
    [InlineData("A_allies64", 0, 0, false)]
    [InlineData("B_idle10", 10, 0, false)]
    [InlineData("D_move26", 26, 0, false)]
    [InlineData("F_full28", 26, 2, true)]
    [InlineData("J_probe", 0, 2, false)]
    [InlineData("O_horde98", 96, 2, true)]
    public void TheCaseNameDecidesTheCrowd(string name, int standards, int bosses, bool full)
    {
        Assert.Equal(standards, BestiaryPerformanceProbe.StandardsFor(name, 96));
        Assert.Equal(bosses, BestiaryPerformanceProbe.BossesFor(name));
        Assert.Equal(full, BestiaryPerformanceProbe.IsFull(name));
    }

    [Fact]
    public void APreparedCaseWithMoreStandardsThanBodiesShowsAllOfThemNextToTheSquad()
    {
        // N_full56 stands for 54 standards and 2 bosses, more than remain after 76 entries are
        // removed, so preparation has to stop at the bodies there are. The plain address starts no
        // scenario that would interfere.
        var game = new QaGame("app", beforeSession: run => run.Enemies!.Field.entries.RemoveRange(20, 76));
        var probe = game.Run.Director.SceneObject.AddComponent<BestiaryPerformanceProbe>();
        probe.Prepare(game.Run.Director, "N_full56");
        var shown = game.Run.Enemies!.Field.entries.Where(entry => entry.soldier!.SceneObject.ActiveSelf).ToList();

        Assert.Equal(23, shown.Count);
        Assert.Equal(64, game.Run.Army.Count);
        Assert.All(shown, entry => Assert.True(entry.soldier!.Transform.Position.Z < 3f));
        // Prepare leaves the director switched off; turning it on again is not part of preparing a
        // case.
        Assert.False(game.Run.Director.Enabled);
    }
}
