/*
 * Tests how the runner camera frames the squad: its height, distance, sideways follow, boss
 * framing, shake and smoothing. The constructor wires a camera to a squad scene and a run state
 * that the tests set by hand. A test then chooses the screen shape, settles a formation with
 * Squad, may add a boss, and reads DesiredPosition or calls Snap to place the camera there. The
 * last tests project the corners of bodies through the lens and require them to land inside the
 * viewport, whose coordinates run from 0 to 1.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tests.Army;
using Valdry.Tests.Platform;
using Valdry.Tuning;

namespace Valdry.Tests.Runner;

public sealed class RunnerCameraTests
{
    private const float Precision = 1e-4f;

    private readonly SquadScene squad = new();
    private readonly RunnerCamera follow;
    private readonly Camera lens;
    private readonly FixedState state = new();

    public RunnerCameraTests()
    {
        var cameraObject = squad.Scene.CreateObject("Camera");
        lens = cameraObject.AddComponent<Camera>();
        lens.fieldOfView = 62f;
        follow = cameraObject.AddComponent<RunnerCamera>();
        follow.target = squad.Army.SceneObject;
        follow.army = squad.Army;
        follow.runState = state;
        squad.Army.Initialize();
    }

    /// <summary>
    /// Stands in for the run's director: the state is whatever the test last set, starting at
    /// Running, and no boss counts as completed.
    /// </summary>
    private sealed class FixedState : IRunStateSource
    {
        public RunState State { get; set; } = RunState.Running;

        public int CompletedBosses => 0;
    }

    /// <summary>
    /// Builds a settled squad of the given size. The reset leaves one soldier, so count - 1 are
    /// added, and 120 ticks of 1/30 s give the formation four seconds to reach its places before
    /// the camera measures it.
    /// </summary>
    private void Squad(int count, float x = 0f)
    {
        squad.Army.ResetArmy(SquadScene.Rifle, 0f);
        squad.Army.Add(count - 1, 0f);
        squad.Army.Transform.Position = new Vector3(x, 0f, 0f);
        for (var i = 0; i < 120; i++)
        {
            squad.Army.Tick(0f, 1f / 30f, false);
        }
    }

    /// <summary>
    /// Puts a living boss with 100 health on the combat side at the given distance and makes it the
    /// one the camera watches.
    /// </summary>
    private Soldier Boss(float z)
    {
        var boss = squad.Body();
        boss.Spawn(100f, SquadScene.Rifle, 0f);
        boss.Transform.Position = new Vector3(LaneLayout.CombatX, 0f, z);
        follow.boss = boss;
        return boss;
    }

    // A wide camera never needs the fit test, so the framing steps can be read on their own.
    private void Wide() => lens.fixedAspect = 4f;

    /// <summary>
    /// Height 4.8 and distance -11.5 are the base view, which 12 soldiers do not yet change. The
    /// deeper grid of 64 raises the camera by 2.8 and moves it back by 4.55.
    /// </summary>
    [Theory]
    [InlineData(1, 4.8f, -11.5f)]
    [InlineData(12, 4.8f, -11.5f)]
    [InlineData(64, 4.8f + 2.8f, -11.5f - 4.55f)]
    public void HeightAndDistanceGrowWithTheSquadsDepth(int count, float height, float distance)
    {
        Wide();
        Squad(count);
        var desired = follow.DesiredPosition();
        Assert.Equal(height, desired.Y, Precision);
        Assert.Equal(distance, desired.Z, Precision);
    }

    /// <summary>
    /// Rise and pull-back grow evenly from distance 18 to 5 and then hold. At 11.5 the boss is (18
    /// - 11.5) / 13 = 0.5 of the way, which gives half of 0.6 and half of 2.1. The look height is
    /// already 1.3 at 18 and gains the last 0.2 over the same stretch, so 1.4 at the middle.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f)]
    [InlineData(18f, 0f, 0f, 1.3f)]
    [InlineData(11.5f, 0.3f, 1.05f, 1.4f)]
    [InlineData(5f, 0.6f, 2.1f, 1.5f)]
    [InlineData(2f, 0.6f, 2.1f, 1.5f)]
    public void ANearBossRaisesAndPullsBackTheView(float bossZ, float rise, float pullBack, float lookHeight)
    {
        Wide();
        Squad(4);
        Boss(bossZ);
        var desired = follow.DesiredPosition();
        Assert.Equal(4.8f + rise, desired.Y, Precision);
        Assert.Equal(-11.5f - pullBack, desired.Z, Precision);
        Assert.Equal(lookHeight, follow.LookHeight, Precision);
    }

    [Fact]
    public void ADeadHiddenOrMissingBossChangesNothingAndTheMetaViewStaysLevel()
    {
        Wide();
        Squad(4);
        var boss = Boss(3f);
        // In the Meta state the look height stays 0 although the boss is at full proximity, so the
        // two values must be read separately.
        state.State = RunState.Meta;
        Assert.Equal(0f, follow.LookHeight);
        Assert.Equal(1f, follow.BossProximity);

        state.State = RunState.Boss;
        boss.SceneObject.SetActive(false);
        Assert.Equal(0f, follow.BossProximity);
        Assert.Equal(0f, follow.LookHeight);
        boss.SceneObject.SetActive(true);
        // The boss has 100 health, so 1000 damage kills it while its object is still active; death
        // alone must end the proximity.
        boss.TakeDamage(1000f, 0f);
        Assert.Equal(0f, follow.BossProximity);
        follow.boss = null;
        Assert.Equal(-11.5f, follow.DesiredPosition().Z, Precision);
    }

    /// <summary>
    /// On the negative side the camera takes 0.75 of the squad's offset, on the positive side 0.3:
    /// a squad at 2 gives 0.6. Both meet at 0 in the centre, so crossing it causes no jump.
    /// </summary>
    [Theory]
    [InlineData(-3.25f, -3.25f * 0.75f)]
    [InlineData(2f, 0.6f)]
    [InlineData(0f, 0f)]
    public void TheCameraFollowsMoreOnTheBonusSideThanOnTheCombatSide(float squadX, float cameraX)
    {
        Wide();
        Squad(1, squadX);
        Assert.Equal(cameraX, follow.DesiredPosition().X, Precision);
    }

    [Fact]
    public void ATallNarrowScreenPullsTheCameraBackUntilTheFormationFits()
    {
        // Half the width of a phone held upright: 64 soldiers no longer fit at the base distance.
        lens.fixedAspect = 0.3f;
        Squad(64);
        // The squad's depth alone would put the camera at -16.05. Being more than 1 further back
        // shows that the width test added distance of its own.
        Assert.True(follow.DesiredPosition().Z < -11.5f - 4.55f - 1f);
        follow.Snap();
        foreach (var soldier in squad.Army.Living)
        {
            var view = lens.WorldToViewportPoint(soldier.Transform.Position);
            Assert.InRange(view.X, 0f, 1f);
        }
    }

    [Fact]
    public void TheShakeDecaysOnUnscaledTimeAndSnapCancelsIt()
    {
        Wide();
        Squad(4);
        follow.Snap();
        var rest = follow.Transform.Position;
        // Scaled time stands still, so a shake that ran on it would not end and the loop below
        // would not finish.
        squad.Scene.Time.TimeScale = 0f;
        follow.Impulse(0.22f, 0.3f);
        var largest = 0f;
        var previousBound = float.MaxValue;
        var start = (float)squad.Scene.Time.UnscaledTime;
        while (follow.Shaking)
        {
            squad.Host.RunFrame();
            var offset = follow.Transform.Position - rest;
            var remaining = MathF.Max(start + 0.3f - (float)squad.Scene.Time.UnscaledTime, 0f);
            // The allowed offset falls in a straight line from 0.22 to 0 over 0.3 s: with 0.15 s
            // left it is 0.11 on each axis.
            var bound = remaining / 0.3f * 0.22f;
            Assert.True(MathF.Abs(offset.X) <= bound + 1e-4f && MathF.Abs(offset.Y) <= bound + 1e-4f);
            Assert.True(bound <= previousBound);
            previousBound = bound;
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
            // Putting the camera back keeps one frame's offset out of the next, so each is
            // measured from rest.
            follow.Transform.Position = rest;
        }

        // The lower bound proves that the camera moved at all; without it a shake of zero would
        // pass the loop.
        Assert.InRange(largest, 0.05f, 0.22f);
        squad.Host.RunFrame();
        Assert.Equal(rest, follow.Transform.Position);

        // A second impulse is cut off by Snap before it runs out, and the next frame must add no
        // leftover offset.
        follow.Impulse(0.22f, 0.3f);
        Assert.True(follow.Shaking);
        follow.Snap();
        Assert.False(follow.Shaking);
        squad.Host.RunFrame();
        VectorAssert.Close(rest, follow.Transform.Position);
    }

    [Fact]
    public void SmoothingMovesPartWayAndAimsAtTheLookAheadPoint()
    {
        Wide();
        Squad(4);
        follow.Snap();
        var start = follow.Transform.Position;
        Squad(4, 2f);
        follow.Follow(0.1f);
        // Smoothing closes 1 - exp(-8 * dt) of the gap. With dt = 0.1 that is about 0.551, so the
        // camera goes from 0 to about 0.330 on its way to 0.6.
        var expected = start.X + (0.6f - start.X) * (1f - MathF.Exp(-0.8f));
        Assert.Equal(expected, follow.Transform.Position.X, Precision);
        // The aim point lies straight ahead of the camera's own X, not the squad's, so a camera
        // still catching up does not turn sideways. With no boss its height is 0.
        var view = lens.WorldToViewportPoint(new Vector3(follow.Transform.Position.X, 0f, follow.lookAhead));
        Assert.Equal(0.5f, view.X, Precision);
        Assert.Equal(0.5f, view.Y, Precision);
    }

    [Theory]
    [InlineData(540, 960, 64, false)]
    [InlineData(960, 540, 64, false)]
    [InlineData(540, 960, 64, true)]
    [InlineData(960, 540, 64, true)]
    [InlineData(540, 960, 12, false)]
    [InlineData(1080, 2400, 30, false)]
    [InlineData(2400, 1080, 30, true)]
    public void TheWholeSquadStaysInViewAtBothSteeringLimits(int width, int height, int count, bool fullWidth)
    {
        squad.Scene.Input.SetScreenSize(width, height);
        squad.Army.FullWidthFormation = fullWidth;
        // The motor shares the army's object, so steering it moves the squad. Both need the same
        // formation mode, since the motor's limits depend on the formation's width.
        var motor = squad.Army.SceneObject.AddComponent<RunnerMotor>();
        motor.settings = squad.Settings;
        motor.FullWidthFormation = fullWidth;
        foreach (var side in new[] { -1, 1 })
        {
            Squad(count);
            Steer(motor, side, count);
            // Guards the test itself: a squad that had stayed near the centre would fit without
            // proving anything about the limits.
            Assert.True(MathF.Abs(squad.Army.Transform.Position.X) > 1f);
            follow.Snap();
            foreach (var soldier in squad.Army.Living)
            {
                foreach (var corner in Corners(soldier))
                {
                    var view = lens.WorldToViewportPoint(corner);
                    // A point behind the lens can still project to X and Y between 0 and 1, so its
                    // depth must be positive too.
                    Assert.True(view.Z > 0f && view.X is >= 0f and <= 1f && view.Y is >= 0f and <= 1f,
                        $"{width}x{height} side {side}: corner {corner} of {soldier.SceneObject.Name} at viewport {view}");
                }
            }
        }
    }

    [Theory]
    [InlineData(540, 960, -1)]
    [InlineData(540, 960, 1)]
    [InlineData(960, 540, -1)]
    [InlineData(960, 540, 1)]
    public void ABossAtStrikingDistanceStaysInViewWithTheSquadAtEitherLimit(int width, int height, int side)
    {
        squad.Scene.Input.SetScreenSize(width, height);
        var motor = squad.Army.SceneObject.AddComponent<RunnerMotor>();
        motor.settings = squad.Settings;
        Squad(30);
        Steer(motor, side, 30);
        // Distance 5 is where the boss framing reaches its full effect. The boss is added after
        // steering, and the scale of 1.8 makes its box 1.9 * 1.8 = 3.42 high.
        var boss = Boss(5f);
        boss.Transform.LocalScale = new Vector3(1.8f);
        follow.Snap();
        foreach (var corner in Corners(boss))
        {
            var view = lens.WorldToViewportPoint(corner);
            Assert.True(view.Z > 0f && view.X is >= 0f and <= 1f && view.Y is >= 0f and <= 1f, $"boss corner {corner} at viewport {view}");
        }
    }

    /// <summary>
    /// Holds a steering key for 300 ticks of 1/30 s, ten seconds, which is ample to reach the limit
    /// even from the other side. The army ticks along so its formation settles at the new place,
    /// and the key is let go so that it does not oppose the next side's key.
    /// </summary>
    private void Steer(RunnerMotor motor, int side, int count)
    {
        var key = side < 0 ? Key.Left : Key.Right;
        squad.Scene.Input.SetKey(key, true);
        for (var i = 0; i < 300; i++)
        {
            motor.Tick(1f / 30f, count);
            squad.Army.Tick(0f, 1f / 30f, false);
        }

        squad.Scene.Input.SetKey(key, false);
    }

    // The box a standing soldier fills: a body half-width either side, from the feet to above the head.
    private static IEnumerable<Vector3> Corners(Soldier soldier)
    {
        var p = soldier.Transform.Position;
        var scale = soldier.Transform.LossyScale.Y;
        foreach (var dx in new[] { -Formation.BodyHalfWidth, Formation.BodyHalfWidth })
        {
            foreach (var y in new[] { 0f, 1.9f * scale })
            {
                foreach (var dz in new[] { -0.25f, 0.25f })
                {
                    yield return p + new Vector3(dx, y, dz);
                }
            }
        }
    }
}
