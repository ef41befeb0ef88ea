using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Tuning;

namespace Valdry.Tests.Scene.Bots;

public sealed class BotRunTests
{
    /// <summary>The bench's whole runs must be whole: each bot wins its level from the fixed seed, all four bosses down.</summary>
    [Theory]
    [InlineData(1, "tire lane")]
    [InlineData(2, "gate rush")]
    public void EachBotWinsItsLevelFromTheFixedSeed(int level, string mode)
    {
        var host = new FrameDriver();
        var run = BotRun.Open(host.Scene, level);
        Assert.Contains($"level {level} ({mode})", run.Summary());

        Assert.True(host.RunUntil(() => run.Over, 60 * 600), run.Summary());
        Assert.Equal(RunState.Victory, run.Game.Run.Director.State);
        Assert.Equal(4, run.Game.Run.Director.CompletedBosses);
    }
}
