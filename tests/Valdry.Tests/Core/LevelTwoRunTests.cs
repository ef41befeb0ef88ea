/*
 * Unlocks level two and plays it with a bot, checking that the gate rush has replaced the
 * level-one lane, that saving after kills allocates nothing and that the first boss has this
 * level's health.
 */
using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;
using Valdry.Tests.Scene;
using Valdry.Tuning;

namespace Valdry.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class LevelTwoRunTests
{
    [Fact]
    public void LevelTwoPlaysGateRushAgainstTheHordeWithTheLevelsBossHealth()
    {
        var host = new FrameDriver();
        // Opened without Play, so the director waits at the level choice; SelectLevel is refused
        // once a run is going.
        var run = RunEntry.Open(host.Scene, new RunStart { Assembly = RunOptions.Course, Seed = 5 }); // the same waves every time
        var director = run.Director;
        Assert.False(director.SelectLevel(2)); // locked until level one is won
        director.Progression!.CompleteLevel(1);
        Assert.True(director.SelectLevel(2));
        director.Restart();
        director.pilot = new GateRushBot(run);

        Assert.True(director.IsArmyGateRush);
        Assert.False(run.Course!.Lane.SceneObject.ActiveSelf);
        Assert.False(run.Bridge!.divider!.ActiveSelf);
        Assert.True(run.Army.FullWidthFormation);
        Assert.Same(run.LevelTwo!.Course, run.Combat.course);
        Assert.Null(run.Combat.obstacles);

        host.RunFrames(60 * 10);
        var store = (MemorySettingsStore)host.Scene.Settings;
        // Read after 600 warm-up frames, so the difference covers the measured frames alone.
        var savesBefore = store.SaveCount;
        var allocated = Allocations.During(() => host.RunFrames(60 * 10));
        var saves = store.SaveCount - savesBefore;

        // Frames with kills save the progression record, and still allocate nothing.
        Assert.True(saves > 0, "nothing was killed");
        Assert.Equal(0L, allocated);
        Assert.True(run.LevelTwo.Rush.RowsPassed > 3, $"{run.LevelTwo.Rush.RowsPassed} rows passed");
        Assert.True(run.Enemies!.Field.CohortsSpawned > 1, "the horde was never topped up");
        Assert.True(run.Odometer.Distance > 0f, "the bridge stood still");

        Assert.True(host.RunUntil(() => director.State != RunState.Running, 60 * 90));
        // Leaving Running could also mean a lost squad, so the state itself is checked.
        Assert.Equal(RunState.Boss, director.State);
        Assert.Equal(64f, director.ProgressionElapsed, 3);
        // The first boss comes at 64 of 256, a quarter of the way, hence 0.25.
        Assert.Equal(run.LevelTwo.Gameplay.BossHealth(0.25f), run.Enemies.Field.Boss!.MaxHealth);
    }
}
