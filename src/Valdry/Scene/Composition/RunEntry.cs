using Valdry.Platform;

namespace Valdry.Scene.Composition;

/// <summary>
/// The one way a run starts: <see cref="Open"/> assembles the variant a <see cref="RunStart"/> asks for and starts
/// the director; <see cref="Begin"/> then applies the start (record, seed, unlocks, level, pilot, play), and is what a
/// caller that keeps one game across runs (the soak) calls for each further run.
/// </summary>
public static class RunEntry
{
    public static AssembledRun Open(GameScene scene, RunStart start)
    {
        var run = RunAssembly.Build(scene, start.Assembly with { FullScreen = start.FullScreen });
        if (!start.Directed)
        {
            run.Director.Enabled = false;
            return run;
        }

        SeedEnemies(run, start);
        run.Director.StartUp();
        Begin(run, start);
        return run;
    }

    public static void Begin(AssembledRun run, RunStart start)
    {
        var director = run.Director;
        SeedEnemies(run, start);
        if (start.Progression is { } store)
        {
            director.SetProgressionStore(store);
        }

        if (start.Level is { } level)
        {
            if (start.Unlock && director.Progression is { } progression)
            {
                // As a win of each level before it would; a level past the last one stays out of reach.
                for (var won = progression.Data.highestUnlockedLevel; won < level && progression.Data.highestUnlockedLevel == won; won++)
                {
                    progression.CompleteLevel(won);
                }
            }

            // Chosen even when it already is: the record is written then, before the run, not at its first coin.
            if (!director.SelectLevel(level))
            {
                start.Notices.WriteLine($"valdry: level {level} is locked until level {level - 1} is won; playing level {director.SelectedLevel}.");
            }
        }

        director.pilot = start.Pilot?.Invoke(run);
        if (start.Play)
        {
            director.Restart();
        }
    }

    private static void SeedEnemies(AssembledRun run, RunStart start)
    {
        if (run.Enemies is { } enemies)
        {
            enemies.Field.SeedOverride = start.Seed;
        }
    }
}
