using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Desktop.Tests;

/// <summary>
/// The moments a player remembers, set up on the whole game in this process: a boss walking in on either level,
/// the end panels, the meta screen before and after level two opens, a dense wave and a first run's first seconds.
/// </summary>
public static class GameMoments
{
    public enum Moment
    {
        BossLevelOne,
        BossLevelTwo,
        Victory,
        Defeat,
        MetaLocked,
        MetaUnlocked,
        DenseWave,
        FirstRun,
    }

    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920), (1280, 720), (1920, 1080)];

    /// <summary>A game at <paramref name="width"/> × <paramref name="height"/>, brought to <paramref name="moment"/>.</summary>
    public static (FrameDriver Host, GameEntry Game) Open(Moment moment, int width, int height)
    {
        var host = new FrameDriver();
        host.Scene.Input.SetScreenSize(width, height);
        var game = GameEntry.Open(host.Scene, new RunStart { Seed = 7 });
        var director = game.Run.Director;
        host.RunFrames(10);
        if (moment is Moment.BossLevelTwo or Moment.MetaUnlocked)
        {
            director.Progression!.CompleteLevel(1);
            Assert.True(director.SelectLevel(2));
            host.RunFrames(5);
        }

        switch (moment)
        {
            case Moment.MetaLocked:
            case Moment.MetaUnlocked:
                break;
            case Moment.FirstRun:
                director.Restart();
                host.RunFrames(60);
                break;
            case Moment.DenseWave:
                // Late in level one, a whole pack closing in with the mini-bosses behind it.
                director.PreparePursuitDiagnostic();
                host.RunFrames(60);
                break;
            case Moment.BossLevelOne:
            case Moment.BossLevelTwo:
                director.PrepareBossArrival(1);
                host.RunFrames(60 + 40);
                Assert.Equal(RunState.Boss, director.State);
                break;
            case Moment.Victory:
                director.Restart();
                host.RunFrames(60 * 4);
                director.Finish(true);
                host.RunFrames(90);
                break;
            case Moment.Defeat:
                director.Restart();
                host.RunFrames(60 * 4);
                game.Run.Army.Player!.TakeDamage(1_000_000f, director.Elapsed);
                host.RunFrames(90);
                break;
        }

        return (host, game);
    }

    public static string FileName(Moment moment, int width, int height) => $"moment-{moment.ToString().ToLowerInvariant()}-{width}x{height}.png";
}
