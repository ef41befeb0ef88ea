/*
 * Follows one kill through an assembled run: a single director tick fires the shot, kills the
 * enemy, pops a coin above it and pays a reward that is already in the saved record. The test puts
 * the enemy in front of the soldier, ticks once, then reads the coin pool, the wallet and the
 * settings store.
 */
using System.Numerics;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Combat;

public sealed class RoadOfOneKillTests
{
    [Fact]
    public void AShotKillsAnEnemyItsCoinPopsAndTheRewardIsSavedInTheSameFrame()
    {
        var host = new FrameDriver();
        var run = RunEntry.Open(host.Scene, new RunStart(Play: true) { Assembly = RunOptions.Course });
        var director = run.Director;
        var field = run.Enemies!.Field;
        var shooter = run.Army.Living[0];
        var before = director.Coins;

        // One weak enemy straight ahead of the only soldier, whose shot is due.
        var entry = field.entries[0];
        entry.melee!.ResetEnemy(field.theme, 0.01f, 1f, 1f, 1f);
        var muzzle = shooter.Muzzle;
        var body = entry.soldier!;
        body.Transform.Position = new Vector3(muzzle.X, 0f, muzzle.Z + 6f);
        shooter.NextShot = 0f;
        // Taken before the tick, while the body still stands where it was put.
        var popAt = body.AimPoint + Vector3.UnitY * 0.35f;
        var reward = entry.melee.config.CoinReward;

        director.Tick(1f / 60f);

        Assert.False(body.Alive);
        var coins = run.Effects.Coins!;
        Assert.Equal(1, coins.Emitted);
        var coin = Enumerable.Range(0, 128).Select(coins.CoinAt).Single(sprite => sprite.Enabled);
        // The body takes one step toward the squad before the squad fires in the frame.
        Assert.True(Vector3.Distance(popAt, coin.Transform.Position) < 0.15f, $"coin at {coin.Transform.Position}, body aim point + 0.35 at {popAt}");
        // The step toward the squad is level, so the height must agree to three decimals while x
        // and z may drift.
        Assert.Equal(popAt.Y, coin.Transform.Position.Y, 3);

        Assert.True(reward > 0);
        Assert.True(director.Coins > before);
        // No save is asked for after the tick, so a match shows that the frame itself wrote the
        // record.
        var saved = ProgressionSaveData.Deserialize(host.Scene.Settings.GetString(PrefsProgressionStore.Key), new MetaProgressionConfig());
        Assert.Equal(director.Coins, saved.coins);
    }
}
