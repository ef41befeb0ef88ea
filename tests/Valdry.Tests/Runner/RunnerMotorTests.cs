/*
 * Tests the motor that turns drags, keys and gamepad input into sideways movement of the squad.
 * Input first moves TargetX, which is clamped to limits that depend on the squad's size and
 * formation mode; the object then moves towards the target at HorizontalSpeed. The tests therefore
 * check the target and the position separately. They set input on the scene and call Tick by hand
 * with the time step and soldier count.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tuning;

namespace Valdry.Tests.Runner;

/// <summary>
/// xUnit runs the tests of one collection one after another, so those that share this one do not
/// overlap.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class RunnerMotorTests
{
    private const float Dt = 1f / 60f;

    // Half-widths of the 64-soldier grid: squeezed fully into the bonus lane, and in gate-rush mode.
    private const float Lane64Left = (2.72f - 0.38f) * 0.43f + 0.38f - 5.2f;
    /// <summary>
    /// The bonus-side limit above comes to -3.8138 and this one to 5.2 - 1.8308 = 3.3692. The
    /// track's half-width is 5.2, from which the formation's half-width is taken.
    /// </summary>
    private const float Rush64 = 5.2f - ((2.72f - 0.38f) * 0.62f + 0.38f);

    private readonly FrameDriver host = new();
    private readonly RunnerMotor motor;

    public RunnerMotorTests()
    {
        host.Scene.Input.SetScreenSize(1080, 1920);
        motor = host.Scene.CreateObject("Squad").AddComponent<RunnerMotor>();
        motor.settings = new RunSettings();
        host.RunFrame();
    }

    private Input Input => host.Scene.Input;

    private float X => motor.Transform.Position.X;

    private void Mouse(float x, bool pressed = true) => Input.SetMouse(new Vector2(x, 900f), pressed);

    [Fact]
    public void AHalfScreenDragMovesTheTargetByHalfTheDragWidth()
    {
        // The wide track keeps the clamp out of the way: a drag of 540 of 1080 pixels gives 0.5 *
        // 13 = 6.5, beyond the default limit of 4.82.
        motor.settings = new RunSettings { trackHalfWidth = 20f };
        Mouse(100f);
        // The first tick of a press sets the drag's starting point and moves nothing.
        motor.Tick(Dt, 1);
        Assert.Equal(0f, motor.TargetX);

        Mouse(640f);
        motor.Tick(Dt, 1);
        Assert.Equal(6.5f, motor.TargetX, 4);
        Assert.Equal(6.5f, RunnerMotor.DragDelta(540f, 1080f, 13f), 5);
        // A screen width of 0 counts as 1, which avoids a division by zero.
        Assert.Equal(13f, RunnerMotor.DragDelta(1f, 0f, 13f), 5);
    }

    [Fact]
    public void TheDefaultTrackClampsTheDrag()
    {
        Mouse(0f);
        motor.Tick(Dt, 1);
        Mouse(1080f);
        motor.Tick(Dt, 1);
        Assert.Equal(4.82f, motor.TargetX, 4);
    }

    /// <summary>
    /// One soldier has half-width 0.38, so the limit is 5.2 - 0.38 = 4.82. On the combat side 64
    /// soldiers keep their full 2.72, which leaves 2.48, while on the bonus side they are squeezed
    /// and may go further out.
    /// </summary>
    [Theory]
    [InlineData(1, false, -4.82f, 4.82f)]
    [InlineData(64, false, Lane64Left, 2.48f)]
    [InlineData(1, true, -4.82f, 4.82f)]
    [InlineData(64, true, -Rush64, Rush64)]
    public void LimitsAndSpeedFollowTheSquad(int count, bool fullWidth, float left, float right)
    {
        motor.FullWidthFormation = fullWidth;
        // 5000 pixels are worth about 60 units, enough to pass the opposite limit from anywhere on
        // the track.
        motor.ApplyDrag(-5000f, 1080f, count);
        Assert.Equal(left, motor.TargetX, 4);
        motor.ApplyDrag(5000f, 1080f, count);
        Assert.Equal(right, motor.TargetX, 4);

        // Crossing from limit to limit takes 1.2 s whatever the width: 9.64 / 1.2 is about 8.03
        // for one soldier and 6.2938 / 1.2 about 5.24 for 64 in lane mode.
        var speed = (right - left) / 1.2f;
        Assert.Equal(speed, motor.HorizontalSpeed(count), 4);
        motor.Tick(0.2f, count);
        Assert.Equal(speed * 0.2f, X, 4);
        motor.Tick(10f, count);
        Assert.Equal(right, X, 5);
    }

    [Fact]
    public void TheMotorKeepsItsHeightAndStaysOnTheRunLine()
    {
        motor.Transform.Position = new Vector3(0f, 0.5f, 3f);
        motor.ApplyDrag(100f, 1080f, 1);
        motor.Tick(Dt, 1);
        Assert.Equal(0.5f, motor.Transform.Position.Y);
        Assert.Equal(0f, motor.Transform.Position.Z);
        Assert.True(X > 0f);
    }

    [Fact]
    public void ANegativeDeltaTimeDoesNotMove()
    {
        motor.ApplyDrag(500f, 1080f, 1);
        // A negative step must not carry the object away from its target; the target itself is
        // kept.
        motor.Tick(-1f, 1);
        Assert.Equal(0f, X);
        Assert.True(motor.TargetX > 0f);
    }

    [Fact]
    public void LosingFocusMidDragCausesNoJump()
    {
        Mouse(100f);
        motor.Tick(Dt, 1);
        Mouse(208f);
        motor.Tick(Dt, 1);
        var target = motor.TargetX;
        Assert.Equal(108f / 1080f * 13f, target, 4);

        // A frame runs after each focus change, so the loss is not overwritten by the return
        // within one frame.
        Input.SetFocus(false);
        host.RunFrame();
        Input.SetFocus(true);
        host.RunFrame();

        // The first press after the return is a new starting point. Measured from 208 it would
        // have added 692 / 1080 * 13, about 8.3. The next 54 pixels add 0.65 as usual.
        Mouse(900f);
        motor.Tick(Dt, 1);
        Assert.Equal(target, motor.TargetX);
        Mouse(954f);
        motor.Tick(Dt, 1);
        Assert.Equal(target + 54f / 1080f * 13f, motor.TargetX, 4);
    }

    [Fact]
    public void ReleasingOrSwitchingPointerStartsANewDrag()
    {
        Mouse(100f);
        motor.Tick(Dt, 1);
        Mouse(700f, pressed: false);
        motor.Tick(Dt, 1);
        Mouse(700f);
        motor.Tick(Dt, 1);
        Assert.Equal(0f, motor.TargetX);

        Input.TouchSupported = true;
        // The mouse is still pressed at 700, yet the touch takes over and starts afresh at 50. Its
        // next 108 pixels move the target by 1.3.
        Input.SetTouch(true, new Vector2(50f, 900f));
        motor.Tick(Dt, 1);
        Assert.Equal(0f, motor.TargetX);
        Input.SetTouch(true, new Vector2(158f, 900f));
        motor.Tick(Dt, 1);
        Assert.Equal(108f / 1080f * 13f, motor.TargetX, 4);
    }

    [Fact]
    public void AGrowingSquadPullsTheTargetBackAndTheObjectFollowsAtTheNewSpeed()
    {
        motor.ApplyDrag(5000f, 1080f, 1);
        motor.Tick(10f, 1);
        Assert.Equal(4.82f, X, 4);

        // The target is clamped on the tick itself although there is no input. The object does not
        // jump: it covers about 0.52 of the 2.34 units.
        motor.Tick(0.1f, 64);
        Assert.Equal(2.48f, motor.TargetX, 4);
        Assert.Equal(4.82f - 0.1f * motor.HorizontalSpeed(64), X, 4);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void HeldSteeringKeysMoveTheTargetAtTheHorizontalSpeed(Key key, float direction)
    {
        Input.SetKey(key, true);
        motor.Tick(0.25f, 1);
        Assert.Equal(direction * 0.25f * motor.HorizontalSpeed(1), motor.TargetX, 4);
        // Target and object move at the same speed, so the object keeps level with a held key.
        Assert.Equal(motor.TargetX, X, 4);

        motor.Tick(5f, 1);
        Assert.Equal(direction * 4.82f, motor.TargetX, 4);
        Input.SetKey(key, false);
        motor.Tick(1f, 1);
        Assert.Equal(direction * 4.82f, motor.TargetX, 4);
    }

    /// <summary>
    /// The stick rows fit a dead zone of 0.2 with the rest stretched to full range: (0.6 - 0.2) /
    /// 0.8 = 0.5, and 0.15 gives nothing. In the last row pad and stick together still give 1, not
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.DpadRight, 0f, 1f)]
    [InlineData(GamepadButton.DpadLeft, 0f, -1f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(null, -1f, -1f)]
    [InlineData(null, 0.6f, 0.5f)]
    [InlineData(null, 0.15f, 0f)]
    [InlineData(GamepadButton.DpadRight, 1f, 1f)]
    public void TheGamepadSteersLikeTheKeysTheStickInProportionPastItsDeadZone(GamepadButton? held, float stickX, float speedFraction)
    {
        Input.SetGamepad(true, new Vector2(stickX, 0.3f));
        if (held is { } button)
        {
            Input.SetGamepadButton(button, true);
        }

        motor.Tick(0.25f, 1);
        Assert.Equal(speedFraction * 0.25f * motor.HorizontalSpeed(1), motor.TargetX, 4);

        // Once disconnected, the pad must not steer even though its stick value and held button
        // remain set.
        Input.SetGamepad(false, new Vector2(stickX, 0f));
        motor.Tick(0.25f, 1);
        Assert.Equal(speedFraction * 0.25f * motor.HorizontalSpeed(1), motor.TargetX, 4);
    }

    [Fact]
    public void ResetCentresTheTargetAndTheObject()
    {
        Mouse(0f);
        motor.Tick(Dt, 1);
        motor.ApplyDrag(300f, 1080f, 1);
        motor.Tick(1f, 1);
        motor.ResetMotor();
        Assert.Equal(0f, motor.TargetX);
        Assert.Equal(Vector3.Zero, motor.Transform.Position);

        // The press held through the reset starts a new drag.
        Mouse(500f);
        motor.Tick(Dt, 1);
        Assert.Equal(0f, motor.TargetX);
    }

    [Fact]
    public void SteeringAllocatesNothing()
    {
        // The uneven cycles of press, key, mode and squad size mix drag starts, releases and
        // changing limits in the measured frames.
        void Frame(int frame)
        {
            Mouse(100f + frame % 40 * 20f, pressed: frame % 50 < 40);
            Input.SetKey(Key.Left, frame % 70 < 10);
            motor.FullWidthFormation = frame % 200 < 100;
            motor.Tick(Dt, 1 + frame % 64);
        }

        Assert.Equal(0L, Allocations.Steady(200, 300, Frame));
    }
}
