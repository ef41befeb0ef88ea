using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Runner;

/// <summary>
/// Turns a sideways drag into the squad centre the squad steers toward, keeps that centre inside the track for
/// the current squad, and moves its object toward it so that crossing the allowed width always takes the same
/// time. The owner ticks it through <see cref="Tick"/>.
/// </summary>
public sealed class RunnerMotor : Component
{
    private const int NoPointer = 0;
    private const int TouchPointer = 1;
    private const int MousePointer = 2;

    public RunSettings settings = new();

    private bool dragging;
    private Vector2 previous;
    private int pointerKind;
    private float desiredX;

    /// <summary>Gate-rush mode: the squad uses the whole track and shrinks by the rush squeeze instead of the lane squeeze.</summary>
    public bool FullWidthFormation { get; set; }

    /// <summary>The squad centre the motor steers toward.</summary>
    public float TargetX => desiredX;

    public static float DragDelta(float pixels, float screenWidth, float worldWidth) =>
        pixels / MathF.Max(screenWidth, 1f) * worldWidth;

    /// <summary>Reads the pointer and the steering keys, keeps the target allowed for <paramref name="count"/>
    /// soldiers and moves the object toward it.</summary>
    public void Tick(float dt, int count)
    {
        var input = Scene.Input;
        var kind = NoPointer;
        var position = Vector2.Zero;
        if (input.TouchSupported && input.PrimaryTouchPressed)
        {
            kind = TouchPointer;
            position = input.PrimaryTouchPosition;
        }
        else if (input.MousePresent && input.MouseLeftPressed)
        {
            kind = MousePointer;
            position = input.MousePosition;
        }

        if (kind != NoPointer)
        {
            // The first tick of a press only records, and a switch of pointer starts a new drag.
            if (dragging && kind == pointerKind)
            {
                ApplyDrag(position.X - previous.X, input.ScreenWidth, count);
            }

            dragging = true;
            previous = position;
        }
        else
        {
            dragging = false;
            previous = Vector2.Zero;
        }

        pointerKind = kind;
        desiredX += KeySteering(input) * MathF.Max(dt, 0f) * HorizontalSpeed(count);
        desiredX = ClampCenter(desiredX, count);

        var step = MathF.Max(dt, 0f) * HorizontalSpeed(count);
        var current = Transform.Position;
        var remaining = desiredX - current.X;
        var x = MathF.Abs(remaining) <= step ? desiredX : current.X + MathF.Sign(remaining) * step;
        Transform.Position = new Vector3(x, current.Y, 0f);
    }

    public void ApplyDrag(float pixels, float screenWidth, int count) =>
        desiredX = ClampCenter(desiredX + DragDelta(pixels, screenWidth, settings.dragWorldWidth), count);

    /// <summary>What every bot and diagnostic steers with: the drag across the scene's screen that would take the
    /// target to <paramref name="x"/> (kept inside the track for <paramref name="count"/> soldiers).</summary>
    public void SteerToward(float x, int count) => SteerBy(x - desiredX, count);

    /// <summary>The drag across the scene's screen that moves the target by <paramref name="dx"/> world units.</summary>
    public void SteerBy(float dx, int count)
    {
        var width = (float)Scene.Input.ScreenWidth;
        ApplyDrag(dx / settings.dragWorldWidth * width, width, count);
    }

    /// <summary>World units per second: the allowed width crossed in <c>horizontalCrossingSeconds</c>.</summary>
    public float HorizontalSpeed(int count) =>
        (ClampCenter(100f, count) - ClampCenter(-100f, count)) / MathF.Max(settings.horizontalCrossingSeconds, 0.1f);

    public void ResetMotor()
    {
        dragging = false;
        pointerKind = NoPointer;
        desiredX = 0f;
        Transform.Position = Vector3.Zero;
    }

    protected internal override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            dragging = false;
        }
    }

    /// <summary>How far a stick must lean before it steers: a worn pad rests a little off centre.</summary>
    public const float StickDeadZone = 0.2f;

    // Desktop steering: left (arrow, A or d-pad) and right (arrow, D or d-pad) move the target at full speed while
    // held; the left stick past its dead zone, in proportion to how far it leans.
    private static float KeySteering(Input input)
    {
        var direction = 0f;
        if (input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A) || input.IsGamepadHeld(GamepadButton.DpadLeft))
        {
            direction -= 1f;
        }

        if (input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D) || input.IsGamepadHeld(GamepadButton.DpadRight))
        {
            direction += 1f;
        }

        var stick = input.LeftStick.X;
        if (MathF.Abs(stick) > StickDeadZone)
        {
            direction += (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone);
        }

        return Math.Clamp(direction, -1f, 1f);
    }

    private float ClampCenter(float x, int count)
    {
        var halfTrack = settings.trackHalfWidth;
        if (!FullWidthFormation)
        {
            return LaneLayout.ClampCenter(x, count, halfTrack);
        }

        var halfWidth = (Formation.HalfWidth(count) - Formation.BodyHalfWidth) * ArmyController.RushFormationScale(count)
            + Formation.BodyHalfWidth;
        return LaneLayout.LimitLowFirst(x, halfWidth - halfTrack, halfTrack - halfWidth);
    }
}
