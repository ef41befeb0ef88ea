using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Scene.Bots;

/// <summary>
/// Plays level one with <see cref="BalanceBot"/>, headless at the fixed step, on a fresh profile: each run its own
/// scene and seed, so runs go side by side on every core and the same seeds always give the same table.
/// </summary>
public static class BalanceSimulation
{
    /// <summary>A run that neither wins nor falls in this much run time is stopped.</summary>
    public const float MaxRunSeconds = 900f;

    public static BotRunResult[] Run(int runs, int firstSeed, GameTuning? tuning = null)
    {
        var results = new BotRunResult[runs];
        Parallel.For(0, runs, i => results[i] = RunOne(unchecked(firstSeed + i), tuning));
        return results;
    }

    public static BotRunResult RunOne(int seed, GameTuning? tuning = null)
    {
        var host = new FrameDriver(new GameScene(new MemorySettingsStore()));
        var run = RunEntry.Open(host.Scene, new RunStart(Play: true, Level: 1)
        {
            Assembly = RunOptions.Course with { Tuning = tuning ?? GameTuning.Defaults },
            Seed = seed,
            Pilot = assembled => new BalanceBot(assembled),
        });
        var director = run.Director;

        var stages = run.Settings.tireStages;
        var soldiers = Enumerable.Repeat(-1, stages.Length).ToArray();
        var reachedTire = -1;
        var bossesReached = 0;
        var lastState = director.State;
        var frames = (int)(MaxRunSeconds / host.Step);
        for (var frame = 0; frame < frames && director.Active; frame++)
        {
            lastState = director.State;
            host.RunFrame();
            var progress = run.Settings.ProgressAt(director.ProgressionElapsed);
            while (reachedTire + 1 < stages.Length && progress >= stages[reachedTire + 1].progress)
            {
                reachedTire++;
                soldiers[reachedTire] = run.Army.Count;
            }

            if (director.State == RunState.Boss && lastState != RunState.Boss)
            {
                bossesReached++;
            }
        }

        BotDeath? death = director.State == RunState.Failed
            ? new BotDeath(reachedTire, lastState == RunState.Boss ? director.CompletedBosses + 1 : 0, director.ProgressionElapsed)
            : null;
        return new BotRunResult(seed, soldiers, bossesReached, director.CompletedBosses, death, director.Coins, director.State == RunState.Victory);
    }
}
