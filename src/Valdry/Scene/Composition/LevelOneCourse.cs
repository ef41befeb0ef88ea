using System.Numerics;
using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Scene.Composition;

/// <summary>
/// Everything that comes down the level-one lane except the enemies: the bonus lane carrying the tires of the
/// stage table and the gates behind and between them, as an editor would have laid them out. Tire n stands where
/// the lane will be after travelling for its stage's share of the run.
/// </summary>
public sealed class LevelOneCourse
{
    public const string LaneName = "Bonus lane";

    /// <summary>How far behind its tire a guarded gate stands: far enough that a held gate waits in front of
    /// the stop line rather than on the tire.</summary>
    public const float GuardedGateOffset = 9f;

    // The course is laid out for the default track, 5.2 to either side.
    private const float TrackEdge = 5.2f;
    private const float MainX = (LaneLayout.DividerX + TrackEdge) * 0.5f;
    private const float MainWidth = 6.2f;
    private const float HalfMainWidth = 3.1f;
    private const float HalfMainOffset = 1.6f;

    /// <summary>The gates in course order. Kept fixed: gate 0 is guarded by a tire, gate 2 grows under fire, gate 6
    /// is a shootable signed gate that starts below zero, gate 7 hands out the weapon.</summary>
    public static readonly IReadOnlyList<GatePlan> Gates =
    [
        Guarded(0, GateKind.Add, 1),
        Guarded(1, GateKind.Add, 1),
        Guarded(2, GateKind.Evolving, 0) with { StartValue = 1, MaxValue = 3, DamagePerStep = 60f, RequireMaxForRelease = true },
        new(GateKind.Multiply, 2, MainX - HalfMainOffset, HalfMainWidth, 86f, ChoiceGroup: 1),
        new(GateKind.Add, 3, MainX + HalfMainOffset, HalfMainWidth, 86f, ChoiceGroup: 1),
        Guarded(3, GateKind.Add, 1),
        new(GateKind.Negative, 0, MainX, MainWidth, 116f, StartValue: -3, MaxValue: 4, DamagePerStep: 40f),
        Guarded(5, GateKind.Weapon, 0),
        Guarded(6, GateKind.Add, 1),
        new(GateKind.Multiply, 2, MainX, MainWidth, 362f, EarliestRewardProgress: 0.55f),
        Guarded(8, GateKind.Add, 5),
        Guarded(10, GateKind.Evolving, 0) with { StartValue = 2, MaxValue = 8, DamagePerStep = 600f, RequireMaxForRelease = true },
        Guarded(11, GateKind.Add, 1),
        Guarded(12, GateKind.Add, 2),
        new(GateKind.Multiply, 2, MainX - HalfMainOffset, HalfMainWidth, 760f, ChoiceGroup: 2),
        new(GateKind.Add, 6, MainX + HalfMainOffset, HalfMainWidth, 760f, ChoiceGroup: 2),
        Guarded(14, GateKind.Add, 2),
    ];

    private LevelOneCourse(BonusLane lane, GateCourse course, ObstacleField obstacles)
    {
        Lane = lane;
        Course = course;
        Obstacles = obstacles;
    }

    public BonusLane Lane { get; }

    public GateCourse Course { get; }

    public ObstacleField Obstacles { get; }

    /// <summary>The local z of a stage's tire: the stop line plus the distance the lane travels by its progress.</summary>
    public static float TireZ(RunSettings settings, float stopZ, float progress) =>
        stopZ + settings.forwardSpeed * settings.bossArrivalTime * progress;

    /// <summary>Builds the lane, one tire per stage and the gates of <see cref="Gates"/>, all copied from the scene's
    /// templates; weapon gates hand out the scene's SMG. Nothing more is created once this returns.</summary>
    public static LevelOneCourse Build(GameScene scene, RunSettings settings, SceneAssets assets)
    {
        var look = assets.Look;
        var tireTemplate = assets.TireTemplate;
        var gateTemplate = assets.GateTemplate;
        var pickupWeapon = assets.Smg;

        var laneObject = scene.CreateObject(LaneName);
        var lane = laneObject.AddComponent<BonusLane>();
        var course = laneObject.AddComponent<GateCourse>();
        var obstacles = laneObject.AddComponent<ObstacleField>();
        lane.settings = settings;
        lane.course = course;
        lane.obstacles = obstacles;
        obstacles.settings = settings;

        var stages = settings.tireStages;
        var tires = new TireObstacle[stages.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            var copy = scene.Instantiate(tireTemplate.SceneObject, laneObject);
            copy.Name = "Tire " + (i + 1);
            copy.Transform.LocalPosition = new Vector3(LaneLayout.BonusX, 0f, TireZ(settings, lane.stopZ, stages[i].progress));
            copy.SetActive(true);
            tires[i] = copy.GetComponent<TireObstacle>()!;
        }

        obstacles.tires = tires;

        var gates = new List<Gate>(Gates.Count);
        foreach (var plan in Gates)
        {
            if (plan.Guard >= tires.Length)
            {
                continue;
            }

            var copy = scene.Instantiate(gateTemplate.SceneObject, laneObject);
            copy.Name = "Gate " + (gates.Count + 1);
            var gate = copy.GetComponent<Gate>()!;
            Configure(gate, plan, settings, pickupWeapon);
            gate.blocker = plan.Guard >= 0 ? tires[plan.Guard] : null;
            GateTemplate.Fit(gate, plan.Width, look);
            var z = plan.Guard >= 0 ? tires[plan.Guard].Transform.LocalPosition.Z + plan.Z : plan.Z;
            copy.Transform.LocalPosition = new Vector3(plan.X, 0f, z);
            copy.SetActive(true);
            gates.Add(gate);
        }

        course.gates = gates.ToArray();

        // Saved fresh, as a run start leaves it: tires dealt from the stage table, texts written.
        lane.ResetLane();
        course.ResetCourse();
        obstacles.ResetField();
        return new LevelOneCourse(lane, course, obstacles);
    }

    private static GatePlan Guarded(int tire, GateKind kind, int amount) =>
        new(kind, amount, LaneLayout.BonusX, LaneLayout.BonusWidth, GuardedGateOffset, Guard: tire);

    private static void Configure(Gate gate, GatePlan plan, RunSettings settings, WeaponData pickupWeapon)
    {
        gate.kind = plan.Kind;
        gate.amount = plan.Amount;
        gate.choiceGroup = plan.ChoiceGroup;
        gate.evolving = new EvolvingValue(plan.StartValue, plan.MaxValue, plan.DamagePerStep);
        gate.shootable = plan.Shootable;
        gate.requireMaxForRelease = plan.RequireMaxForRelease;
        gate.earliestRewardProgress = plan.EarliestRewardProgress;
        gate.settings = settings;
        gate.pickupWeapon = plan.Kind == GateKind.Weapon ? pickupWeapon : null;
    }
}
