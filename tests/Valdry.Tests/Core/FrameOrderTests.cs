/*
 * Guards the order in which things happen within a frame. The first test compares the director's
 * step list with the expected one. The others open bot-played levels and check what the order
 * brings about: the camera leads the late update, gate labels match its rotation after each frame,
 * and a bot's steering reaches the squad in the frame it is given.
 */
using Valdry.Core;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;
using Valdry.Scene.Templates;
using Valdry.UI;

namespace Valdry.Tests.Core;

/// <summary>The whole frame's order, held in one place: the director's steps, who runs before it, and who runs after
/// the camera has moved.</summary>
public sealed class FrameOrderTests
{
    [Fact]
    public void TheDirectorRunsItsStepsInTheRunsOneOrder()
    {
        // Compared position by position, so two swapped steps fail even though the set is the
        // same. SquadCheck is repeated on purpose, after the course and after enemy melee as well.
        RunStep[] expected =
        [
            RunStep.Steer, RunStep.Clock, RunStep.Effects, RunStep.Obstacles, RunStep.AfterEnd, RunStep.SquadCheck,
            RunStep.BossTiming, RunStep.Motor, RunStep.Course, RunStep.SquadCheck, RunStep.Spawning, RunStep.Squad,
            RunStep.EnemyMovement, RunStep.Fire, RunStep.CoinFlush, RunStep.EnemyMelee, RunStep.SquadCheck,
            RunStep.BossDefeat, RunStep.Hud,
        ];

        Assert.Equal(expected, GameDirector.FrameOrder);
    }

    [Fact]
    public void TheCameraMovesLateBeforeEverythingThatFacesItWhateverWasBuiltFirst()
    {
        var host = new FrameDriver();
        BotRun.Open(host.Scene, level: 2);
        var late = host.Scene.LateUpdateOrder;
        var camera = IndexOf<RunnerCamera>(late);

        Assert.Equal(0, camera);
        Assert.True(camera < IndexOf<ArmyGateRush>(late));
        Assert.True(camera < IndexOf<PlayerMarker>(late));
        Assert.True(camera < IndexOf<GameHUD>(late));
    }

    [Fact]
    public void LevelTwosGateLabelsFaceThisFramesCameraOnEveryFrame()
    {
        var host = new FrameDriver();
        var run = BotRun.Open(host.Scene, level: 2).Game.Run;
        var camera = run.Camera.Transform;
        var stale = 0;
        for (var frame = 0; frame < 1200; frame++)
        {
            host.RunFrame();
            foreach (var gate in run.LevelTwo!.Course.gates)
            {
                // Hidden gates and gates without a label are passed over. The rotations must be
                // equal with no tolerance, since a label posed before the camera moved would lag a
                // frame behind.
                if (gate.visuals is { ActiveSelf: true } && gate.label is { } label && label.Transform.Rotation != camera.Rotation)
                {
                    stale++;
                    // One stale label is enough: the count is of frames, not labels.
                    break;
                }
            }
        }

        Assert.Equal(0, stale);
    }

    [Fact]
    public void APilotsSteeringMovesTheSquadInTheSameFrame()
    {
        var host = new FrameDriver();
        var run = BotRun.Open(host.Scene, level: 1).Game.Run;

        host.RunFrame();

        // The bot steered before the motor moved: the squad is already on its way to the bonus lane.
        Assert.Equal(Valdry.Army.LaneLayout.BonusX, run.Motor.TargetX, 4);
        // The bonus lane lies at negative x; one frame need not reach it, so the sign is enough.
        Assert.True(run.Army.Transform.Position.X < 0f);
    }

    private static int IndexOf<T>(IReadOnlyList<Component> order)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] is T)
            {
                return i;
            }
        }

        // Not found sorts after every real index, so a missing camera fails the check for index 0.
        return int.MaxValue;
    }
}
