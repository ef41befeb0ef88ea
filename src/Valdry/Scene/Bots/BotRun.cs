using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Scene.Bots;

/// <summary>
/// A run of the game played by a bot from a fixed seed, for measuring: level one steered by
/// <see cref="BalanceBot"/>, level two by <see cref="GateRushBot"/>. <see cref="Over"/> once it is won or lost.
/// </summary>
public sealed class BotRun : ISceneHandle
{
    /// <summary>A level-one seed the balance bot wins with, all four bosses down.</summary>
    public const int WinningSeed = 1;

    private BotRun(GameEntry game) => Game = game;

    public GameEntry Game { get; }

    public bool Over => !Game.Run.Director.Active;

    public static BotRun Open(GameScene scene, int level, int seed = WinningSeed)
    {
        var game = GameEntry.Open(scene, new SceneStart { Seed = seed });
        var run = game.Run;
        var director = run.Director;
        if (level == 2)
        {
            director.Progression!.CompleteLevel(1);
        }

        director.SelectLevel(level);
        director.Restart();
        var bot = scene.CreateObject("Bot");
        if (level == 2)
        {
            bot.AddComponent<GateRushBot>().run = run;
        }
        else
        {
            bot.AddComponent<BalanceBot>().run = run;
        }

        return new BotRun(game);
    }

    public string Summary() => Game.Summary();
}
