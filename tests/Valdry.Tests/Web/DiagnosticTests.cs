/*
 * Checks what the smaller QA scenarios do to a run: how they place enemies and squad, when they
 * hand control back, and what they record. Most tests open a QaGame on a scenario's address, run
 * it briefly and inspect the director, army and enemy field. The steering, continuity and
 * abandoned-pass tests cover behaviour over time, and the animation preview runs in a bare scene
 * with no game at all.
 */
using System.Numerics;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Core;
using Valdry.Tuning;
using Valdry.Web;

namespace Valdry.Tests.Web;

public sealed class DiagnosticTests
{
    [Fact]
    public void TheBossPreparationLeavesOnlyTheLastBossNearTheSquad()
    {
        var game = new QaGame("app?qa=weak");
        // A single frame has to be enough: the whole preparation is done by the time it ends.
        game.Host.RunFrame();
        var director = game.Run.Director;
        var field = game.Run.Enemies!.Field;

        // Three bosses count as completed while the state is still Boss, which makes the living
        // one the last.
        Assert.Equal((RunState.Boss, 3), (director.State, director.CompletedBosses));
        Assert.Equal(director.settings.bossArrivalTime, director.ProgressionElapsed);
        Assert.False(field.ReplenishmentEnabled);
        Assert.True(field.Boss!.Alive);
        Assert.Equal(new Vector3(1.7f, 0f, 9f), field.Boss.Transform.Position);
        Assert.All(field.entries.Where(entry => !entry.boss), entry => Assert.False(entry.soldier!.Alive));
    }

    [Fact]
    public void ThePursuitPreparationSendsThePackFromThirtyUnitsWithTheMiniBossesBehind()
    {
        var game = new QaGame("app?qa=pursuitmass");
        // Little more than one sixtieth of a second passes, so positions are read almost as they
        // were set. The lower bound of 28 below leaves slack under the pack's 30 units.
        game.Seconds(0.02f);
        var director = game.Run.Director;
        var standards = game.Run.Enemies!.Field.entries.Where(entry => entry.melee!.config.role == EnemyRole.Standard).ToList();
        var minis = game.Run.Enemies.Field.entries.Where(entry => entry.melee!.config.IsMiniBoss).ToList();

        Assert.Equal(RunState.Running, director.State);
        Assert.Equal(5, game.Run.Army.Count);
        Assert.All(standards, entry => Assert.InRange(entry.soldier!.Transform.Position.Z, 28f, 120f));
        Assert.All(standards, entry => Assert.InRange(entry.melee!.PursuitOffset, -2.4f, 2.4f));
        // The standards must fill groups 0, 1 and 2 with none missing and none beyond.
        Assert.Equal([0, 1, 2], standards.Select(entry => entry.waveGroup).Distinct().Order());
        Assert.All(minis, entry => Assert.Equal(new Vector3(1.7f, 0f, 64f), entry.soldier!.Transform.Position));
    }

    [Theory]
    [InlineData("app?qa=frontbreach", 0.3f, 2)]
    [InlineData("app?qa=playerstandard", 6f, 1)]
    [InlineData("app?qa=playerrecruit", 6f, 2)]
    public void ThePlayerMeleeEnemyStartsInFrontOfThePlayerAndTheSquadHoldsItsFire(string address, float distance, int squad)
    {
        var game = new QaGame(address);
        game.Seconds(0.05f);
        var army = game.Run.Army;
        // Single also asserts that exactly one enemy is active, so leftovers from the normal field
        // would fail here.
        var enemy = game.Run.Enemies!.Field.entries.Single(entry => entry.soldier!.SceneObject.ActiveSelf).soldier!;

        Assert.Equal(squad, army.Count);
        // Distances are compared to three decimals, measured from wherever the player stands.
        Assert.Equal(army.Player!.Transform.Position.Z + distance, enemy.Transform.Position.Z, 3);
        Assert.Equal(army.Player.Transform.Position.X, enemy.Transform.Position.X, 3);
        // An infinite next shot time is how the squad is kept from firing and ending the melee
        // early.
        Assert.All(army.Living, soldier => Assert.Equal(float.PositiveInfinity, soldier.NextShot));
    }

    [Fact]
    public void StandardMeleeWalksInOnceTheDirectorRunsAgain()
    {
        var game = new QaGame("app?qa=playerstandard");
        game.Seconds(1f);
        var enemy = game.Run.Enemies!.Field.entries.Single(entry => entry.soldier!.SceneObject.ActiveSelf).soldier!;
        // Enemies approach by falling Z, so the later reading must be more than one unit lower.
        var held = enemy.Transform.Position.Z;
        game.Seconds(2f);

        Assert.True(enemy.Transform.Position.Z < held - 1f, $"{enemy.Transform.Position.Z} after {held}");
    }

    [Fact]
    public void CoinBurstWithFewerEntriesThanAskedKillsAllThereAre()
    {
        // Cuts the field to 40 before the session opens, fewer than the 97 kills the burst asks
        // for. The record must then report 40 as requested.
        var game = new QaGame("app?qa=coinburst", beforeSession: run => run.Enemies!.Field.entries.RemoveRange(40, run.Enemies.Field.entries.Count - 40));
        game.Seconds(3f);

        Assert.Equal(40, game.States[^1].coinRequested);
        Assert.True(game.Run.Director.Coins > 0);
        Assert.Equal(97, CoinFeedbackDiagnostic.KillCount(CoinFeedbackDiagnostic.Burst));
    }

    [Fact]
    public void TheAutopilotSteersToTheNearestWorthwhileGateAheadOrTheMiddle()
    {
        var game = new QaGame("app?qa=level2");
        game.Seconds(0.1f);
        var gates = game.Run.Director.ActiveCourse!.gates;
        // With the gates behind the squad there is no candidate, so the target falls back to the
        // middle, x = 0.
        foreach (var gate in gates)
        {
            gate.Transform.Position = new Vector3(0f, 0f, -5f);
        }

        Assert.Equal(0f, ArmyRushDiagnostic.TargetX(game.Run.Director));

        // Gates 0 and 1 are nearest but worth -3 and 0, and gate 4 is worth 9 but lies behind. Of
        // the two positive gates ahead, the one at z 6 beats the one at z 9, so the target is its
        // x, 1.
        SetGate(gates[0], value: -3, x: -2f, z: 3f);
        SetGate(gates[1], value: 0, x: -1f, z: 4f);
        SetGate(gates[2], value: 4, x: 2f, z: 9f);
        SetGate(gates[3], value: 6, x: 1f, z: 6f);
        SetGate(gates[4], value: 9, x: -3f, z: -1f);

        Assert.Equal(1f, ArmyRushDiagnostic.TargetX(game.Run.Director));
    }

    [Fact]
    public void TheContinuityRecorderFollowsTheSameGateFromTheLastFrameBeforeTheTireFalls()
    {
        var game = new QaGame("app?qa=continuity", play: true);
        game.Run.Director.pilot = new BalanceBot(game.Run);
        game.Host.RunFrames(2);
        var probe = game.Session.continuity!;
        var tire = game.Run.Director.course!.gates[0].blocker!;
        // Allows up to 3600 frames, a minute at 60 a second. The pilot set above matters: in the
        // next test, without one, the tire still stands after five seconds.
        Assert.True(game.Host.RunUntil(() => tire.Destroyed, 60 * 60));
        // Longer than the 1.5 seconds recorded after the fall, so the recorder has stopped by
        // itself.
        game.Seconds(2.5f);

        // Count says how many entries are records, so the array is cut to it before anything is
        // checked.
        var frames = probe.Frames[..probe.Count];
        Assert.True(frames.Length > 60, $"{frames.Length} frames");
        // Entry 0 is the last frame with the tire standing and the rest follow its fall, which is
        // why the duration below runs from entry 1.
        Assert.True(frames[0].tireAlive);
        Assert.All(frames.Skip(1), frame => Assert.False(frame.tireAlive));
        Assert.All(frames, frame => Assert.True(frame.sameObject && frame.sameParent));
        Assert.InRange(frames[^1].time - frames[1].time, 1.4f, 1.5f);
        for (var i = 1; i < frames.Length; i++)
        {
            // No frame may be skipped, and the gate may not jump more than one unit between
            // neighbours.
            Assert.Equal(frames[i - 1].frame + 1, frames[i].frame);
            Assert.InRange(MathF.Abs(frames[i].z - frames[i - 1].z), 0f, 1f);
        }
    }

    [Fact]
    public void TheContinuityRecorderKeepsNothingWhileTheTireStands()
    {
        var game = new QaGame("app?qa=continuity", play: true);
        game.Seconds(5f);

        Assert.False(game.Run.Director.course!.gates[0].blocker!.Destroyed);
        Assert.Equal(0, game.Session.continuity!.Count);
        Assert.Empty(game.States[^1].gateReleaseFrames!);
    }

    [Fact]
    public void AnAbandonedPassStillRestoresTheEnemiesAFreshRunAndTheDirectorsUpdate()
    {
        var game = new QaGame("app?qa=profile");
        // One second is well inside the pass, while it still holds the director off and the
        // enemies hidden.
        game.Seconds(1f);
        Assert.False(game.Run.Director.Enabled);
        Assert.False(game.Run.Enemies!.Field.SceneObject.ActiveSelf);

        // Disabling the session cuts the pass short, so the restoring must happen on this path and
        // not only at a normal end. Elapsed back at 0 shows the run was started afresh.
        game.Session.Enabled = false;

        Assert.True(game.Run.Director.Enabled);
        Assert.True(game.Run.Enemies.Field.SceneObject.ActiveSelf);
        Assert.Equal((RunState.Running, 0f), (game.Run.Director.State, game.Run.Director.Elapsed));
    }

    [Fact]
    public void TheAnimationPreviewPlaysOnEveryCharacterWithOrWithoutItsLabel()
    {
        var scene = new FrameDriver();
        var characters = new[] { scene.Scene.CreateObject("A").AddComponent<AnimationPlayer>(), scene.Scene.CreateObject("B").AddComponent<AnimationPlayer>() };
        var preview = scene.Scene.CreateObject("Preview").AddComponent<AssetAnimationPreview>();
        preview.characters = characters;
        scene.RunFrame();
        Assert.All(characters, character => Assert.Equal("Idle", character.State));

        // There is no label yet, so playing a clip must work without one.
        preview.PlayDeath();
        Assert.All(characters, character => Assert.Equal("Death", character.State));

        preview.statusLabel = scene.Scene.CreateObject("Label").AddComponent<Text>();
        preview.PlayRun();
        // The label shows the clip name in upper case, while the players keep the exact state
        // name.
        Assert.Equal("ANIMATION / RUN_GUN", preview.statusLabel.Value);
        Assert.All(characters, character => Assert.Equal("Run_Gun", character.State));
    }

    private static void SetGate(Valdry.Gates.Gate gate, int value, float x, float z)
    {
        // Reset must follow the assignment so that the gate begins again from the new start value.
        gate.evolving.startValue = value;
        gate.evolving.Reset();
        gate.Transform.Position = new Vector3(x, 0f, z);
    }
}
