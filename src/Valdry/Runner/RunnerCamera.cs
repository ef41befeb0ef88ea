using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Runner;

/// <summary>
/// The follow camera: behind and above the squad, pulled back as the squad gets deeper or a boss comes close,
/// following the squad sideways only partly while keeping the whole formation in the picture for the screen's
/// aspect. Moves late in each frame; its shake runs on unscaled time so it also plays while the game is paused.
/// </summary>
[ExecutionOrder(Late = ExecutionOrderAttribute.Camera)]
public sealed class RunnerCamera : Component
{
    private const float Row = Formation.Spacing;
    private const float ChestHeight = 1.4f;
    private const float FramingMargin = 0.94f;
    private const float EdgeAllowance = 0.55f;

    /// <summary>The squad's root, the object the motor moves.</summary>
    public SceneObject? target;

    public ArmyController? army;

    /// <summary>x shift, height and distance behind the squad of the base position.</summary>
    public Vector3 offset = new(0f, 4.8f, -11.5f);

    /// <summary>z of the point the camera looks at.</summary>
    public float lookAhead = 5.6f;

    public Soldier? boss;

    /// <summary>Whoever owns the run's state; in the meta state the view stays level.</summary>
    public IRunStateSource? runState;

    /// <summary>The lens's field of view on a wide window. An upright phone keeps the lens it was given; the wider
    /// the window, the closer this narrower one, so that on a desktop screen the squad is not lost in the scenery.
    /// The framing still backs off until the whole formation fits.</summary>
    public float wideFieldOfView = 42f;

    /// <summary>The player's screen-shake switch: when off, impulses are ignored.</summary>
    public bool shakes = true;

    private Camera? lens;
    private float uprightFieldOfView = float.NaN;
    private float shakeUntil;
    private float shakeDuration;
    private float shakeStrength;
    private float framedLookHeight;

    public float FramedLookHeight => framedLookHeight;

    public bool Shaking => UnscaledNow < shakeUntil;

    private float UnscaledNow => (float)Scene.Time.UnscaledTime;

    private Camera? Lens => lens ??= SceneObject.GetComponent<Camera>();

    // From an aspect of 3:4 (still upright) to 16:9 the lens narrows from the upright one to the wide one.
    private void FitLens()
    {
        if (Lens is not { } camera)
        {
            return;
        }

        if (float.IsNaN(uprightFieldOfView))
        {
            uprightFieldOfView = camera.fieldOfView;
        }

        var wide = Math.Clamp((camera.Aspect - 0.75f) / (16f / 9f - 0.75f), 0f, 1f);
        var wanted = uprightFieldOfView + (wideFieldOfView - uprightFieldOfView) * wide;
        if (camera.fieldOfView != wanted)
        {
            camera.fieldOfView = wanted;
        }
    }

    /// <summary>0 while the boss is 18 or more ahead (or absent), 1 once it is 5 or closer.</summary>
    public float BossProximity => BossPresent ? Math.Clamp((18f - boss!.Transform.Position.Z) / 13f, 0f, 1f) : 0f;

    /// <summary>The height the camera looks at: raised while a boss is near, level in the meta state.</summary>
    public float LookHeight
    {
        get
        {
            if (runState is { State: RunState.Meta })
            {
                return 0f;
            }

            return BossPresent && boss!.Transform.Position.Z < 30f ? 1.3f + 0.2f * BossProximity : 0f;
        }
    }

    private bool BossPresent => boss is not null && boss.Alive && boss.SceneObject.ActiveInHierarchy;

    /// <summary>Where the camera wants to stand for the current squad, boss and screen.</summary>
    public Vector3 DesiredPosition()
    {
        var n = Math.Max(army?.Count ?? 1, 1);
        var cols = Formation.Columns(n);
        var rows = (int)MathF.Ceiling((float)n / cols);
        var extra = Math.Max(rows - 3, 0);
        var p = BossProximity;
        var y = offset.Y + 0.4f * extra + 0.6f * p;
        var z = offset.Z - 0.65f * extra - 2.1f * p;
        var sx = target?.Transform.Position.X ?? 0f;

        var theta = MathF.Atan2(y - framedLookHeight, lookAhead - z);
        var scale = army is { FullWidthFormation: true } ? ArmyController.RushFormationScale(n) : LaneLayout.FormationScale(sx, n);
        var rear = -(rows - 1) * Row * 0.5f;
        var d = RearDepth(rear, y, z, theta);
        var w = (cols - 1) * Row * 0.5f * scale + EdgeAllowance;
        var k = HorizontalSpread();
        if (d < w / k)
        {
            z -= (w / k - d) / MathF.Cos(theta);
            theta = MathF.Atan2(y - framedLookHeight, lookAhead - z);
            d = RearDepth(rear, y, z, theta);
        }

        var cx = offset.X + sx * (sx < 0f ? 0.75f : 0.3f);
        var slack = MathF.Max(k * d - w, 0f);
        var x = LaneLayout.LimitLowFirst(cx, sx - slack, sx + slack);
        return new Vector3(x, y, z);
    }

    /// <summary>Into place at once, without a shake.</summary>
    public void Snap()
    {
        FitLens();
        shakeUntil = 0f;
        framedLookHeight = LookHeight;
        Transform.Position = DesiredPosition();
        Aim();
    }

    public void Impulse(float strength, float duration)
    {
        if (!shakes)
        {
            return;
        }

        shakeStrength = strength;
        shakeDuration = duration;
        shakeUntil = UnscaledNow + duration;
    }

    protected internal override void LateUpdate() => Follow(Scene.Time.DeltaTime);

    /// <summary>One late-frame step: smooth toward the desired position, shake, aim.</summary>
    public void Follow(float dt)
    {
        FitLens();
        var a = Math.Clamp(1f - MathF.Exp(-8f * dt), 0f, 1f);
        framedLookHeight += (LookHeight - framedLookHeight) * a;
        var position = Transform.Position;
        position += (DesiredPosition() - position) * a;
        var now = UnscaledNow;
        if (now < shakeUntil && shakeDuration > 0f)
        {
            var s = (shakeUntil - now) / shakeDuration * shakeStrength;
            position += new Vector3(MathF.Sin(83f * now) * s, MathF.Sin(109f * now) * s, 0f);
        }

        Transform.Position = position;
        Aim();
    }

    private void Aim() => Transform.LookAt(new Vector3(Transform.Position.X, framedLookHeight, lookAhead));

    private static float RearDepth(float rear, float y, float z, float theta) =>
        (rear - z) * MathF.Cos(theta) + (y - ChestHeight) * MathF.Sin(theta);

    // Half the view's width per unit of depth, less a margin.
    private float HorizontalSpread()
    {
        var camera = Lens;
        var fov = camera?.fieldOfView ?? 60f;
        var aspect = camera?.Aspect ?? 540f / 960f;
        return MathF.Tan(fov * 0.5f * (MathF.PI / 180f)) * aspect * FramingMargin;
    }
}
