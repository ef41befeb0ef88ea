/*
 * Checks the default level's identity and how BossHealth maps a checkpoint to one of four health
 * values.
 */
using Valdry.Tuning;

namespace Valdry.Tests.Tuning;

public class LevelGameplayTests
{
    /// <summary>
    /// The checkpoint times four, rounded half to even and held within 1 to 4, picks the value: 0
    /// and -3 give the first, while 1.4 becomes 5.6, then 6, then 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4000f)]
    [InlineData(0.5f, 4500f)]
    [InlineData(0.75f, 5000f)]
    [InlineData(1f, 6000f)]
    [InlineData(0f, 4000f)]
    [InlineData(1.4f, 6000f)]
    [InlineData(-3f, 4000f)]
    [InlineData(0.625f, 4500f)] // 2.5 rounds to the even 2
    [InlineData(0.375f, 4500f)] // 1.5 rounds to the even 2
    public void BossHealthByCheckpoint(float checkpoint, float expected)
    {
        Assert.Equal(expected, new LevelGameplay().BossHealth(checkpoint));
    }

    [Fact]
    public void DefaultsDescribeTheGateRushLevel()
    {
        var level = new LevelGameplay();
        Assert.Equal(2, level.level);
        Assert.Equal(LevelGameplayMode.ArmyGateRush, level.mode);
    }
}
