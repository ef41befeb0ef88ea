using Valdry.Army;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Scene;

/// <summary>
/// Plays the level-two rows through the run's own frame, with the enemies and the squad's fire left out so that only
/// the gates change the squad, and steers like a player for the best (or the worst) gate of the next row. Records
/// every gate the squad went through with the squad's size around it.
/// </summary>
internal sealed class RushBot : IRunPilot
{
    // Sized for any test's run, so recording allocates nothing.
    public readonly List<(int Value, int Before, int After)> passes = new(1024);

    private readonly AssembledRun run;
    private readonly bool best;
    private readonly bool[] wasConsumed;
    private int before;

    private RushBot(AssembledRun run, bool best)
    {
        this.run = run;
        this.best = best;
        wasConsumed = new bool[run.LevelTwo!.Course.gates.Length];
    }

    public ArmyController Army => run.Army;

    public LevelTwoRush Level => run.LevelTwo!;

    public float Now => run.Director.Elapsed;

    public static RushBot Create(FrameDriver host, bool best, int soldiers)
    {
        var run = RunEntry.Open(host.Scene, new RunStart(Play: true, Level: 2) { Assembly = RunOptions.Course, Unlock = true });
        var director = run.Director;
        director.enemies = null;
        director.combat = null;
        run.Army.Add(soldiers - 1, 0f);
        var bot = new RushBot(run, best) { before = run.Army.Count };
        director.pilot = bot;
        return bot;
    }

    /// <summary>First notes the gates the last frame's rows went through, then steers for the next row.</summary>
    public void Steer()
    {
        var gates = Level.Course.gates;
        for (var i = 0; i < gates.Length; i++)
        {
            if (gates[i].Consumed && !wasConsumed[i])
            {
                passes.Add((gates[i].evolving.Value, before, Army.Count));
            }

            wasConsumed[i] = gates[i].Consumed;
        }

        before = Army.Count;
        if (GateRushBot.Choice(gates, best) is { } choice)
        {
            run.Motor.SteerToward(choice.Transform.Position.X, Army.Count);
        }
    }
}
