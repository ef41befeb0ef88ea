/*
 * Drives the game director by hand through its states: the meta screen, a run, boss fights,
 * failure, victory and replay. The constructor assembles a run in a fresh scene, plugs in a
 * recording HUD and a counting meta screen, then starts the director; xUnit makes a new instance
 * for each test, so nothing carries over. The tests pass chosen steps to Tick, even huge or
 * negative ones, and read the state, the clocks and the recorded calls.
 */
using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Tests.Core;

public sealed class GameDirectorTests
{
    private readonly FrameDriver host = new();
    private readonly AssembledRun run;
    private readonly GameDirector director;
    private readonly RecordingHud hud = new();
    private readonly FakeMetaScreen meta = new();

    public GameDirectorTests()
    {
        run = RunAssembly.Build(host.Scene);
        director = run.Director;
        run.Enemies!.Field.SeedOverride = 5; // the same waves every time
        // Both screens go in before StartUp, which already calls them: it hides the HUD and shows
        // the meta screen.
        director.hud = hud;
        director.metaScreen = meta;
        director.StartUp();
    }

    private sealed class RecordingHud : IRunHud
    {
        /// <summary>
        /// Kept in call order, so a test can ask for the last call or count repeats.
        /// </summary>
        public readonly List<string> calls = new();

        public void Bind(IGameSession session) => calls.Add("Bind");

        public void ResetHUD() => calls.Add("Reset");

        public void Refresh() => calls.Add("Refresh");

        public void RefreshWallet() => calls.Add("Wallet");

        public void SetRunVisible(bool visible) => calls.Add(visible ? "Shown" : "Hidden");

        public void Toast(string message) => calls.Add("Toast " + message);

        public void ShowEnd(bool won) => calls.Add(won ? "End won" : "End lost");
    }

    private sealed class FakeMetaScreen : IMetaScreen
    {
        public int shown;
        public int hidden;

        public bool SettingsOpen { get; set; }

        public void Bind(IGameSession session, MetaProgression service)
        {
        }

        public void Show() => shown++;

        public void Hide() => hidden++;

        public void Refresh()
        {
        }
    }

    /// <summary>
    /// Deals the damage between ticks; the run's state follows on the next Tick, so callers tick
    /// after it.
    /// </summary>
    private void KillBoss() => run.Enemies!.Field.DamageTarget(run.Enemies.Field.Boss, 1e9f, director.Elapsed);

    [Fact]
    public void StartUpOpensTheMetaScreenAndATapStartsARun()
    {
        Assert.Equal(RunState.Meta, director.State);
        Assert.Equal(1, meta.shown);
        Assert.Contains("Hidden", hud.calls);

        director.Restart();

        Assert.Equal(RunState.Running, director.State);
        Assert.Equal(2, meta.hidden); // once in the rebuild behind the meta screen, once for the run
        Assert.Equal("Refresh", hud.calls[^1]);
    }

    [Fact]
    public void BossesArriveAtEachQuarterAndAHugeStepStopsExactlyThere()
    {
        // Only the bosses: no wave or refill reaches the squad in the huge steps.
        run.Enemies!.Field.settings = run.Settings with { waves = [], miniBossRefillInterval = 0f };
        director.Restart();
        // Progression stops at the quarters of 256: a step of 1000 from 0 lands on 64, not past
        // it, and the next stop is reached once that boss is dead.
        foreach (var checkpoint in (ReadOnlySpan<float>)[64f, 128f, 192f, 256f])
        {
            director.Tick(1000f);
            Assert.Equal(RunState.Boss, director.State);
            Assert.Equal(checkpoint, director.ProgressionElapsed);
            Assert.True(run.Enemies!.Field.Boss!.Alive);

            director.Tick(0.01f); // during the fight progression stands still
            Assert.Equal(checkpoint, director.ProgressionElapsed);
            // The last boss is left alive, as its death would win the run rather than resume it.
            if (checkpoint < 256f)
            {
                KillBoss();
                run.Army.Add(10, director.Elapsed); // a long fight may thin the squad; keep it standing
                director.Tick(0.01f);
                Assert.Equal(RunState.Running, director.State);
            }
        }
    }

    [Fact]
    public void ANegativeStepNeverMovesProgressionBack()
    {
        director.Restart();
        director.Tick(10f);
        // The two clocks part here: Elapsed takes the step as given, 10 - 5 = 5, while progression
        // stays at 10.
        director.Tick(-5f);

        Assert.Equal(10f, director.ProgressionElapsed);
        Assert.Equal(5f, director.Elapsed);
    }

    [Fact]
    public void ThePlayersDeathFailsTheRunInTheSameFrameThoughOthersLive()
    {
        director.Restart();
        // Five more soldiers make sure someone outlives the player, so the failure comes from that
        // one death.
        run.Army.Add(5, 0f);
        run.Army.Damage(run.Army.Player, 1e9f, 0f);

        director.Tick(0.016f);

        Assert.Equal(RunState.Failed, director.State);
        Assert.True(run.Army.Count > 0);
        Assert.Equal("End lost", hud.calls[^1]);
    }

    [Fact]
    public void TheFourthBossWinsOnceAndTheEndPanelFollowsAfterThreeQuartersOfASecondAndMore()
    {
        run.Enemies!.Field.settings = run.Settings with { waves = [], miniBossRefillInterval = 0f };
        director.Restart();
        for (var boss = 0; boss < 4; boss++)
        {
            director.Tick(1000f);
            KillBoss();
            run.Army.Add(10, director.Elapsed);
            director.Tick(0.01f);
        }

        Assert.Equal(RunState.Victory, director.State);
        Assert.Equal(4, director.CompletedBosses);
        var reward = director.LastVictoryReward;
        var coins = director.Coins;
        Assert.True(reward > 0);
        Assert.Equal(2, director.Progression!.Data.highestUnlockedLevel);

        // Finishing a second time must neither pay the reward again nor count another victory.
        director.Finish(true);
        Assert.Equal(coins, director.Coins);
        Assert.Equal(1, director.Victories);

        // The panel is due 0.85 s after the win: 0.84 is too early, and 0.84 + 0.02 = 0.86 is past
        // it.
        var wonAt = director.Elapsed;
        director.Tick(0.84f);
        Assert.DoesNotContain("End won", hud.calls);
        director.Tick(0.02f);
        Assert.True(director.Elapsed >= wonAt + 0.85f);
        Assert.Equal(1, hud.calls.Count(call => call == "End won"));
    }

    [Fact]
    public void NothingTicksWhileTheSettingsPanelIsOpen()
    {
        director.Restart();
        meta.SettingsOpen = true;
        // The run is already going, so the open panel is what holds the clock at 0 and the lane in
        // place.
        var lane = run.Course!.Lane.Distance;

        director.Tick(1f);

        Assert.Equal(0f, director.Elapsed);
        Assert.Equal(lane, run.Course.Lane.Distance);
    }

    [Fact]
    public void ReplayInTheMetaStateAndLevelChoiceOutsideItDoNothing()
    {
        var shown = meta.shown;
        director.HandleReplay();
        Assert.Equal(shown, meta.shown);

        // Level two is unlocked first, so the refusal below comes from the running state and not
        // from a lock.
        director.Progression!.CompleteLevel(1);
        director.Restart();
        Assert.False(director.SelectLevel(2));
        Assert.Equal(1, director.SelectedLevel);
        Assert.Equal(RunState.Running, director.State);

        director.HandleReplay();
        Assert.Equal(RunState.Meta, director.State);
        Assert.True(director.SelectLevel(2));
        Assert.Equal(2, director.Progression.Data.selectedLevel);
    }

    [Fact]
    public void LevelTwoWithoutItsAssetsPlaysTheTireLaneSafely()
    {
        // The array counts from 0, so index 1 is level two. With its gameplay and gate rush both
        // gone, the director falls back to the tire lane, which must move during the 120 frames.
        director.levels[1] = director.levels[1] with { Gameplay = null };
        director.armyGateRush = null;
        director.Progression!.CompleteLevel(1);
        Assert.True(director.SelectLevel(2));
        director.Restart();

        Assert.False(director.IsArmyGateRush);
        host.RunFrames(120);
        Assert.Equal(RunState.Running, director.State);
        Assert.True(run.Course!.Lane.Distance > 0f);
    }
}
