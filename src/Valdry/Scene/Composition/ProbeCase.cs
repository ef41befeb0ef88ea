using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Web;

namespace Valdry.Scene.Composition;

/// <summary>
/// One of the performance probe's cases on the whole game, as the QA harness runs it: the game built, the probe
/// prepared for the case, and the probe's frame step the work of every frame from then on.
/// </summary>
public sealed class ProbeCase : ISceneHandle
{
    private ProbeCase(GameEntry game, BestiaryPerformanceProbe probe)
    {
        Game = game;
        Probe = probe;
    }

    public GameEntry Game { get; }

    public BestiaryPerformanceProbe Probe { get; }

    public static ProbeCase Open(GameScene scene, string name, GameTuning? tuning = null)
    {
        var game = GameEntry.Open(scene, new RunStart { Assembly = RunOptions.Game with { Tuning = tuning ?? GameTuning.Defaults } });
        var director = game.Run.Director;
        var probe = director.SceneObject.AddComponent<BestiaryPerformanceProbe>();
        probe.Prepare(director, name);
        return new ProbeCase(game, probe);
    }

    public string Summary() =>
        $"{Probe.scenario}: {Game.Run.Army.Count} soldiers, {Probe.standards} standard enemies, {Probe.bosses} bosses";
}
