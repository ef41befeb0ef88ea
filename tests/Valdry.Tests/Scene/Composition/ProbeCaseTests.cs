using Valdry.Enemies;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Platform.Data;
using Valdry.Tuning;
using Valdry.Web;

namespace Valdry.Tests.Scene.Composition;

[Collection(AllocationCollection.Name)]
public sealed class ProbeCaseTests
{
    /// <summary>
    /// The heaviest probe case on the game's own store during play, with kills: the probe's crowd cannot die, so
    /// its standard enemies are given a few dozen points each, spread so that they fall one after another
    /// through the frames measured; the director's flush, which the probe's workload leaves out, credits and saves
    /// their coins on every frame.
    /// </summary>
    [Fact]
    public void TheHordeCaseAllocatesNothingWhileItsEnemiesFallAndTheirCoinsAreSaved()
    {
        using var folder = new TemporaryFolder();
        using var store = new BackgroundSettingsStore(new FileSettingsStore(folder["settings.json"]));
        var host = new FrameDriver(new GameScene(store));
        var probeCase = ProbeCase.Open(host.Scene, "O_horde98");
        var director = probeCase.Game.Run.Director;
        director.SetProgressionStore(new PrefsProgressionStore(store, PrefsProgressionStore.Key));
        var progression = director.Progression!;
        var standards = probeCase.Game.Run.Enemies!.Field.entries.Where(entry => entry.melee!.config.role == EnemyRole.Standard).ToList();
        Assert.Equal(probeCase.Probe.standards, standards.Count(entry => entry.soldier!.SceneObject.ActiveSelf));
        for (var i = 0; i < standards.Count; i++)
        {
            standards[i].soldier!.TakeDamage(BestiaryPerformanceProbe.ImmortalHealth - (10f + 4f * i), 0f);
        }

        var framesCrediting = 0;
        var allocated = Allocations.Steady(120, 480, frame =>
        {
            host.RunFrame();
            if (progression.FlushCombatRewards() > 0 && frame >= 120)
            {
                framesCrediting++;
            }
        });

        Assert.Equal(0L, allocated);
        Assert.True(framesCrediting >= 5, $"coins were credited on {framesCrediting} of the frames measured");
        store.Flush();
        Assert.Equal(progression.Data.Serialize(), new FileSettingsStore(folder["settings.json"]).GetString(PrefsProgressionStore.Key));
    }
}
