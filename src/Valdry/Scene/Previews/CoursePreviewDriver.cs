using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene.Previews;

/// <summary>
/// Plays the director's part for the course preview: advances the run's frame, lets Tab hold or release the
/// squad's fire, deals a heavy blow to the tire or gate in front on Space or Enter, prints every collected gate's
/// reward text, and keeps the camera behind the squad.
/// </summary>
public sealed class CoursePreviewDriver : Component, ISceneHandle
{
    public const float Step = 1f / 60f;

    private const float ToastSeconds = 1.8f;
    private const float BlowInterval = 0.12f;
    private const float BlowReach = 40f;
    private const float CameraFollow = 0.55f;

    public AssembledRun? run;
    public string name = CoursePreview.Name;
    public Text? status;
    public Text? toast;

    /// <summary>Where the reward texts go; the console by default.</summary>
    public TextWriter console = Console.Out;

    private float nextBlow;
    private float toastUntil;
    private Vector3 viewOffset;
    private (int distance, bool blocked, int count, string weapon, bool firing) shown;

    public float Now => run?.Frame.Now ?? 0f;

    public int Collected { get; private set; }

    /// <summary>A fresh run: the course at its start and a squad of one, steered into the bonus lane.</summary>
    public void Restart()
    {
        if (run?.Course is not { } course)
        {
            return;
        }

        nextBlow = 0f;
        toastUntil = 0f;
        Collected = 0;
        course.Course.Collected = Announce;
        run.Frame.Restart(run.Assets.Rifle);
        var width = Scene.Input.ScreenWidth;
        run.Motor.ApplyDrag(LaneLayout.BonusX / run.Settings.dragWorldWidth * width, width, run.Army.Count);
        viewOffset = run.Camera.Transform.Position;
        toast?.SceneObject.SetActive(false);
    }

    /// <summary>Plays the course on at the preview's own step until <paramref name="reached"/> holds (or a
    /// quarter of an hour of run time passes), so that the preview can open at a chosen moment.</summary>
    public void FastForward(Func<CoursePreviewDriver, bool> reached)
    {
        while (run is not null && !reached(this) && Now < 900f)
        {
            run.Frame.Advance(Step);
        }
    }

    /// <summary>The squad's column: the blow the Space key deals lands on what is in front of it.</summary>
    public bool Blow()
    {
        if (run?.Course is not { } course)
        {
            return false;
        }

        var muzzle = run.Army.Transform.Position + new Vector3(0f, 1.1f, 0.5f);
        var tire = course.Obstacles.FindTarget(run.Army, muzzle, BlowReach);
        var damage = MathF.Max(60f, (tire?.initialHealth ?? 0f) * 0.1f);
        return run.Combat.Fire(muzzle, BlowReach, damage, Now, bossFight: false);
    }

    /// <summary>How far the lane went and what the course did to the squad.</summary>
    public string Summary()
    {
        if (run?.Course is not { } course)
        {
            return $"{name}: no course";
        }

        var down = course.Obstacles.tires.Count(tire => tire.Destroyed);
        var locked = course.Course.gates.Count(gate => gate.Locked);
        return $"{name}: lane {course.Lane.Distance:0.0}, {down}/{course.Obstacles.tires.Length} tires down, {Collected} gates collected, "
            + $"{locked} locked, {run.Army.Count} soldiers, {run.Army.Weapon.displayName}, {run.Combat.Shots} shots";
    }

    protected internal override void Update()
    {
        if (run is null)
        {
            return;
        }

        var input = Scene.Input;
        if (input.WentDown(Key.R))
        {
            Restart();
        }

        if (input.WentDown(Key.Tab))
        {
            run.Frame.Firing = !run.Frame.Firing;
        }

        run.Frame.Advance(Scene.Time.DeltaTime);
        if ((input.IsKeyHeld(Key.Space) || input.WentDown(Key.Enter)) && Now >= nextBlow)
        {
            Blow();
            nextBlow = Now + BlowInterval;
        }

        if (toast is not null && toast.SceneObject.ActiveSelf && Now >= toastUntil)
        {
            toast.SceneObject.SetActive(false);
        }

        Refresh();
    }

    protected internal override void LateUpdate()
    {
        if (run is null)
        {
            return;
        }

        var view = run.Camera.Transform;
        var wanted = viewOffset + Vector3.UnitX * (run.Army.Transform.Position.X * CameraFollow);
        if (view.Position != wanted)
        {
            view.Position = wanted;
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
            toastUntil = Now + ToastSeconds;
        }
    }

    private void Refresh()
    {
        if (status is null || run?.Course is not { } course)
        {
            return;
        }

        var lane = course.Lane;
        var army = run.Army;
        var current = ((int)lane.Distance, lane.Blocked, army.Count, army.Weapon.displayName, run.Frame.Firing);
        if (current == shown && status.Value.Length > 0)
        {
            return;
        }

        shown = current;
        var fire = run.Frame.Firing ? "AUTO FIRE" : "HOLD FIRE";
        var blocked = lane.Blocked ? "  •  BLOCKED" : string.Empty;
        status.Value = $"LANE {(int)lane.Distance} m{blocked}\nSQUAD {army.Count}  •  {army.Weapon.displayName}  •  {fire}";
    }
}
