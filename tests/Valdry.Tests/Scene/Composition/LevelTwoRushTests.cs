/*
 * Checks the level-two gate rows, first as built and then in play. The build test compares the
 * signed gates' materials, meshes, accents and labels with their values. The play tests let a
 * RushBot steer for the best or worst gate of the coming row and compare the passes it recorded
 * with ArmyGateRush.DealtValue, worked out here independently of the scene.
 */
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scene.Templates;
using Valdry.Tuning;

namespace Valdry.Tests.Scene.Composition;

[Collection(AllocationCollection.Name)]
public sealed class LevelTwoRushTests
{
    /// <summary>
    /// Takes the largest of the row's three dealt values: from -3, 2 and 5 it gives 5, where Worst
    /// gives -3.
    /// </summary>
    private static int Best(int row) => Enumerable.Range(0, 3).Max(i => ArmyGateRush.DealtValue(row, i));

    private static int Worst(int row) => Enumerable.Range(0, 3).Min(i => ArmyGateRush.DealtValue(row, i));

    [Fact]
    public void TheCarrierHoldsFourRowsOfSignedGatesDressedForTheirSign()
    {
        var scene = new GameScene();
        var assets = SceneAssets.Build(scene);
        var level = LevelTwoRush.Build(scene, assets);
        var look = assets.Look;

        Assert.False(level.Carrier.ActiveSelf);
        Assert.Same(level.Course, level.Rush.course);
        Assert.Same(level.Gameplay, level.Rush.gameplay);
        Assert.Equal(LevelGameplayMode.ArmyGateRush, level.Gameplay.mode);
        Assert.Equal([4000f, 4500f, 5000f, 6000f], level.Gameplay.bossHealth.ToArray());
        // Twelve gates make the four pooled rows of three.
        Assert.Equal(12, level.Course.gates.Length);
        Assert.Equal(4, level.Rush.PoolRows);
        Assert.All(level.Course.gates, gate =>
        {
            Assert.Same(level.Carrier.Transform, gate.Transform.Parent);
            Assert.True(gate.SceneObject.ActiveSelf);
            Assert.Equal(ArmyGateRush.GatePitch, gate.width);
            var presentation = gate.presentation!;
            var glow = (MeshRenderer)presentation.glowRenderer!;
            // The sign of the value picks the expected look; zero would count as positive and need
            // a plus sign on its label.
            var negative = gate.evolving.Value < 0;
            Assert.Same(negative ? look.NegativeFrame : look.PositiveFrame, presentation.frame!.sharedMaterial);
            Assert.Same(negative ? look.NegativeGlow : look.PositiveGlow, glow.mesh);
            Assert.Equal(negative ? CourseMaterials.NegativeAccent : CourseMaterials.PositiveAccent, presentation.accent);
            Assert.StartsWith(negative ? "-" : "+", gate.label!.Text);
            Assert.Null(presentation.weaponPivot);
        });

        var shared = new LevelGameplay { gateSpacing = 15f };
        Assert.Same(shared, LevelTwoRush.Build(scene, assets, shared).Rush.gameplay);
    }

    [Theory]
    [InlineData(true, 1, 12)]
    [InlineData(false, 60, 8)]
    public void ABotThroughTheRowsChangesTheSquadByExactlyTheDealtValues(bool best, int soldiers, int rows)
    {
        var host = new FrameDriver();
        var bot = RushBot.Create(host, best, soldiers);
        // The bot notes a pass when it next steers, so waiting on its list also ensures that the
        // squad's size after the gate was recorded.
        Assert.True(host.RunUntil(() => bot.passes.Count == rows, 60 * 60));

        var rush = bot.Level.Rush;
        // The last gate can be recorded before its row counts as passed, so one row fewer is
        // accepted.
        Assert.InRange(rush.RowsPassed, rows - 1, rows);
        Assert.Equal(Enumerable.Range(0, rows).Select(r => best ? Best(r) : Worst(r)), bot.passes.Select(pass => pass.Value));
        foreach (var (value, before, after) in bot.passes)
        {
            // Gains stop at the pool's size and losses at an empty squad: in a pool of 64, +10 on
            // 60 soldiers adds 4, and -5 on 3 soldiers removes 3.
            var expected = value > 0 ? Math.Min(value, bot.Army.PoolSize - before) : -Math.Min(-value, before);
            Assert.Equal(expected, after - before);
        }

        // Both sides are float sums over a few thousand frames.
        Assert.Equal(rush.gameplay.gateSpeed * bot.Now, rush.Distance, 0.01f);
        // The best route must end with 64 soldiers. The worst route's plain subtraction from 60
        // holds only while the squad is never emptied.
        Assert.Equal(best ? 64 : 60 - Enumerable.Range(0, rows).Sum(r => -Worst(r)), bot.Army.Count);
    }

    [Fact]
    public void SteadyFramesOfTheRowsAllocateNothing()
    {
        var host = new FrameDriver();
        var bot = RushBot.Create(host, best: true, soldiers: 1);
        // Runs 1,200 frames to warm up and then measures 1,200 more.
        var bytes = Allocations.Steady(1200, 1200, _ => host.RunFrame());

        Assert.Equal(0L, bytes);
        Assert.True(bot.Level.Rush.RowsPassed >= 8, $"{bot.Level.Rush.RowsPassed} rows passed");
        // Makes sure the run included growth of an already large squad, not just the first small
        // additions.
        Assert.Contains(bot.passes, pass => pass.Before >= 45 && pass.After > pass.Before);
    }
}
