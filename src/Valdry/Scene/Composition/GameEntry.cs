using Valdry.Core;
using Valdry.Platform;
using Valdry.Web;

namespace Valdry.Scene.Composition;

/// <summary>
/// The game a player starts: the whole run with its screens, opening on the meta screen (or straight into a run
/// with <see cref="RunStart.Play"/>), on the level last chosen or the one asked for when it is unlocked.
/// </summary>
public sealed class GameEntry : ISceneHandle
{
    public const string Name = "game";

    private readonly string name;

    private GameEntry(AssembledRun run, string name)
    {
        Run = run;
        this.name = name;
    }

    public AssembledRun Run { get; }

    /// <summary>The QA session, when the start asked for one.</summary>
    public WebSession? QaSession { get; private init; }

    /// <param name="name">What the summary line starts with: the catalogue name the game was opened under.</param>
    public static GameEntry Open(GameScene scene, RunStart start, string name = Name)
    {
        var run = RunEntry.Open(scene, start);
        return new GameEntry(run, name) { QaSession = QaFront.Open(run.Director, start) };
    }

    /// <summary>The level and its mode, the run's state and clocks, the bosses defeated, the squad and the coins.</summary>
    public string Summary()
    {
        var director = Run.Director;
        var mode = director.IsArmyGateRush ? "gate rush" : "tire lane";
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{name}: level {director.SelectedLevel} ({mode}), {director.State}, run {director.Elapsed:0.0} s, progression {director.ProgressionElapsed:0.0} s, "
            + $"{director.CompletedBosses} bosses defeated, {Run.Army.Count} soldiers, {director.Coins} coins");
    }
}
