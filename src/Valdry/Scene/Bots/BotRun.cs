using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Scene.Bots;

/// <summary>
/// A run of the game played by its level's bot (the level table's) from a fixed seed, for measuring.
/// <see cref="Over"/> once it is won or lost.
/// </summary>
public sealed class BotRun : ISceneHandle
{
    /// <summary>A level-one seed the balance bot wins with, all four bosses down.</summary>
    public const int WinningSeed = 1;

    private BotRun(GameEntry game) => Game = game;

    public GameEntry Game { get; }

    public bool Over => !Game.Run.Director.Active;

    public static BotRun Open(GameScene scene, int level, int seed = WinningSeed, GameTuning? tuning = null) =>
        new(GameEntry.Open(scene, new RunStart(Play: true, Level: level)
        {
            Assembly = RunOptions.Game with { Tuning = tuning ?? GameTuning.Defaults },
            Seed = seed,
            Unlock = true,
            Pilot = run => run.Levels[level - 1].Bot(run),
        }));

    public string Summary() => Game.Summary();
}
