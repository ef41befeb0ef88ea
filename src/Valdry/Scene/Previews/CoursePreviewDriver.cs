using System.Numerics;
using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Weapons;

namespace Valdry.Scene.Previews;

/// <summary>
/// Plays the director's part for the course preview: ticks the tires, the motor, the lane and the squad in the
/// run's order, lets the squad fire on its own (Tab switches it), deals a heavy blow to the tire or gate in front
/// on Space or Enter, prints every collected gate's reward text, and keeps the camera behind the squad.
/// </summary>
public sealed class CoursePreviewDriver : Component
{
    public const float Step = 1f / 60f;

    private const float ToastSeconds = 1.8f;
    private const float BlowInterval = 0.12f;
    private const float BlowReach = 40f;
    private const float CameraFollow = 0.55f;

    public BonusLane? lane;
    public GateCourse? course;
    public ObstacleField? obstacles;
    public ArmyController? army;
    public RunnerMotor? motor;
    public Transform? view;
    public Text? status;
    public Text? toast;
    public WeaponData rifle = new();
    public bool autoFire = true;

    /// <summary>Where the reward texts go; the console by default.</summary>
    public TextWriter console = Console.Out;

    private float now;
    private float nextBlow;
    private float toastUntil;
    private Vector3 viewOffset;
    private (int distance, bool blocked, int count, WeaponData? weapon, bool autoFire) shown;

    public float Now => now;

    public int Collected { get; private set; }

    /// <summary>A fresh run: the course at its start and a squad of one, steered into the bonus lane.</summary>
    public void Restart()
    {
        if (army is null || lane is null || course is null || obstacles is null)
        {
            return;
        }

        now = 0f;
        nextBlow = 0f;
        toastUntil = 0f;
        Collected = 0;
        course.Collected = Announce;
        army.ResetArmy(rifle, now);
        lane.ResetLane();
        course.ResetCourse();
        obstacles.ResetField();
        if (motor is not null)
        {
            motor.ResetMotor();
            motor.ApplyDrag(LaneLayout.BonusX / motor.settings.dragWorldWidth * Scene.Input.ScreenWidth, Scene.Input.ScreenWidth, army.Count);
        }

        if (view is not null)
        {
            viewOffset = view.Position;
        }

        toast?.SceneObject.SetActive(false);
    }

    /// <summary>Plays the course on at the preview's own step until <paramref name="reached"/> holds (or a
    /// quarter of an hour of run time passes), so that the preview can open at a chosen moment.</summary>
    public void FastForward(Func<CoursePreviewDriver, bool> reached)
    {
        while (!reached(this) && now < 900f)
        {
            Advance(Step);
        }
    }

    /// <summary>The squad's column: the blow the Space key deals lands on what is in front of it.</summary>
    public bool Blow()
    {
        if (army is null || obstacles is null || course is null)
        {
            return false;
        }

        var muzzle = army.Transform.Position + new Vector3(0f, 1.1f, 0.5f);
        var tire = obstacles.FindTarget(army, muzzle, BlowReach);
        var damage = MathF.Max(60f, (tire?.initialHealth ?? 0f) * 0.1f);
        return CourseFire.Shoot(army, obstacles, course, muzzle, BlowReach, damage, now);
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        if (input.WentDown(Key.R))
        {
            Restart();
        }

        if (input.WentDown(Key.Tab))
        {
            autoFire = !autoFire;
        }

        Advance(Scene.Time.DeltaTime);
        if ((input.IsKeyHeld(Key.Space) || input.WentDown(Key.Enter)) && now >= nextBlow)
        {
            Blow();
            nextBlow = now + BlowInterval;
        }

        if (toast is not null && toast.SceneObject.ActiveSelf && now >= toastUntil)
        {
            toast.SceneObject.SetActive(false);
        }

        Refresh();
    }

    protected internal override void LateUpdate()
    {
        if (view is null || army is null)
        {
            return;
        }

        var wanted = viewOffset + Vector3.UnitX * (army.Transform.Position.X * CameraFollow);
        if (view.Position != wanted)
        {
            view.Position = wanted;
        }
    }

    private void Advance(float dt)
    {
        if (army is null || lane is null || course is null || obstacles is null)
        {
            return;
        }

        now += dt;
        obstacles.Tick(now);
        motor?.Tick(dt, army.Count);
        lane.Tick(dt, army, now);
        army.Tick(now, dt, false);
        if (autoFire)
        {
            CourseFire.Volley(army, obstacles, course, now);
        }
    }

    private void Announce(string reward)
    {
        Collected++;
        console.Write("toast: ");
        console.WriteLine(reward);
        if (toast is not null)
        {
            toast.Value = reward;
            toast.SceneObject.SetActive(true);
            toastUntil = now + ToastSeconds;
        }
    }

    private void Refresh()
    {
        if (status is null || army is null || lane is null)
        {
            return;
        }

        var current = ((int)lane.Distance, lane.Blocked, army.Count, army.Weapon, autoFire);
        if (current == shown && status.Value.Length > 0)
        {
            return;
        }

        shown = current;
        var fire = autoFire ? "AUTO FIRE" : "HOLD FIRE";
        var blocked = lane.Blocked ? "  •  BLOCKED" : string.Empty;
        status.Value = $"LANE {(int)lane.Distance} m{blocked}\nSQUAD {army.Count}  •  {army.Weapon.displayName}  •  {fire}";
    }
}
