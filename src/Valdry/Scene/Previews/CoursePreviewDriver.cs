using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Scene.Composition;

namespace Valdry.Scene.Previews;

/// <summary>
/// Drives the course preview around the director's run: lets Tab hold or release the squad's fire, deals a heavy
/// blow to what is in front on Space or Enter, skips ahead to the next boss on B, restarts on R, prints every collected gate's reward text, and keeps
/// the camera behind the squad.
/// </summary>
[ExecutionOrder(Late = ExecutionOrderAttribute.Camera)]
public sealed class CoursePreviewDriver : Component, ISceneHandle
{
    public const float Step = 1f / 60f;

    private const float ToastSeconds = 1.8f;
    private const float BlowInterval = 0.12f;
    private const float BlowReach = 40f;
    private const float CameraFollow = 0.55f;

    /// <summary>Lane texts are made up to here, well past where a whole run ends (about 1,900 m).</summary>
    private const int LaneMetresReserved = 8192;

    private static readonly NumberTexts LaneTexts = new("LANE ", " m");
    private static readonly NumberTexts BlockedLaneTexts = new("LANE ", " m  •  BLOCKED");

    public AssembledRun? run;
    public string name = CoursePreview.Name;
    public Text? status;

    /// <summary>The status's second line, laid over the first label so that the two read as one text; each line
    /// is picked from texts made ahead, so following the run allocates nothing.</summary>
    public Text? squadStatus;
    public Text? toast;

    /// <summary>Where the reward texts go; the console by default.</summary>
    public TextWriter console = Console.Out;

    private float nextBlow;
    private int coinsAtStart;
    private EnemyField? counted;
    private float toastUntil;
    private Vector3 viewOffset;
    private (int distance, bool blocked, int count, string weapon, bool firing) shown;
    private readonly Dictionary<(string Weapon, bool Firing), NumberTexts> squadTexts = new();

    public float Now => run?.Director.Elapsed ?? 0f;

    public int Collected { get; private set; }

    public int Kills { get; private set; }

    /// <summary>A fresh run: the course at its start and a squad of one, steered into the bonus lane.</summary>
    public void Restart()
    {
        if (run?.Course is not { } course)
        {
            return;
        }

        LaneTexts.Reserve(0, LaneMetresReserved);
        BlockedLaneTexts.Reserve(0, LaneMetresReserved);
        foreach (var weapon in new[] { run.Assets.Rifle, run.Assets.Smg })
        {
            SquadTexts(weapon.displayName, firing: true);
            SquadTexts(weapon.displayName, firing: false);
        }

        nextBlow = 0f;
        toastUntil = 0f;
        Collected = 0;
        run.Director.StartUp();
        run.Director.Restart();
        course.Course.Collected = Announce;
        Kills = 0;
        coinsAtStart = run.Director.Coins;
        if (counted is null && run.Enemies is { } roster)
        {
            counted = roster.Field;
            counted.Killed += CountKill;
        }
        run.Motor.SteerBy(LaneLayout.BonusX, run.Army.Count);
        viewOffset = run.Camera.Transform.Position;
        toast?.SceneObject.SetActive(false);
    }

    /// <summary>Plays the course on at the preview's own step until <paramref name="reached"/> holds (or a
    /// quarter of an hour of run time passes), so that the preview can open at a chosen moment.</summary>
    public void FastForward(Func<CoursePreviewDriver, bool> reached)
    {
        if (run is not null)
        {
            new FrameDriver(Scene, Step).RunUntil(() => reached(this) || Now >= 900f, int.MaxValue);
        }
    }

    // The B key is read inside a frame, where no whole frame can run: only the run's own frame is played on.
    private void SkipToNextBoss()
    {
        while (run is not null && run.Director.State == Valdry.Tuning.RunState.Running && Now < 900f)
        {
            run.Director.Tick(Step);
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
        var director = run.Director;
        return $"{name}: {director.State}, lane {course.Lane.Distance:0.0}, {down}/{course.Obstacles.tires.Length} tires down, "
            + $"{Collected} gates collected, {locked} locked, {run.Army.Count} soldiers, {run.Army.Weapon.displayName}, "
            + $"{run.Combat.Shots} shots, {Kills} kills, {director.Coins - coinsAtStart} coins credited, {director.CompletedBosses} bosses";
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

        if (input.WentDown(Key.B))
        {
            SkipToNextBoss();
        }

        if (input.WentDown(Key.Tab))
        {
            run.Combat.Enabled = !run.Combat.Enabled;
        }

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

    private void CountKill(Vector3 position, float now) => Kills++;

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
        var current = ((int)lane.Distance, lane.Blocked, army.Count, army.Weapon.displayName, run.Combat.Enabled);
        if (current == shown && status.Value.Length > 0)
        {
            return;
        }

        shown = current;
        status.Value = (lane.Blocked ? BlockedLaneTexts : LaneTexts).Get((int)lane.Distance);
        if (squadStatus is not null)
        {
            squadStatus.Value = SquadTexts(army.Weapon.displayName, run.Combat.Enabled).Get(army.Count);
        }
    }

    /// <summary>The second lines for one weapon and fire mode, every squad size made ahead.</summary>
    private NumberTexts SquadTexts(string weapon, bool firing)
    {
        if (!squadTexts.TryGetValue((weapon, firing), out var texts))
        {
            var fire = firing ? "AUTO FIRE" : "HOLD FIRE";
            texts = new NumberTexts("\nSQUAD ", $"  •  {weapon}  •  {fire}");
            texts.Reserve(0, run?.Settings.maxSoldiers ?? 0);
            squadTexts.Add((weapon, firing), texts);
        }

        return texts;
    }
}
