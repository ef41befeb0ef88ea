using Valdry.Gates;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>
/// The level-two gate rows as an editor would have laid them out: the carrier, its second gate course and a pool
/// of signed gates copied from the scene's gate template, tiling the road three abreast. Built once; the rows are
/// dealt at every run start.
/// </summary>
public sealed class LevelTwoRush
{
    public const string CarrierName = "Gate rush";

    /// <summary>Four rows: at the default spacing the last row stands well past the readable distance, so a
    /// row is always dealt before it comes into view.</summary>
    public const int PoolRows = 4;

    /// <summary>Neighbouring gates share their posts, so the whole road is a choice and no gap lets the squad slip
    /// between two gates.</summary>
    public const float GateWidth = ArmyGateRush.GatePitch;

    private LevelTwoRush(ArmyGateRush rush, GateCourse course, LevelGameplay gameplay)
    {
        Rush = rush;
        Course = course;
        Gameplay = gameplay;
    }

    public ArmyGateRush Rush { get; }

    public GateCourse Course { get; }

    public LevelGameplay Gameplay { get; }

    public SceneObject Carrier => Rush.SceneObject;

    /// <summary>Builds the carrier, hidden until the level plays, with the rows dealt as a run start deals them.
    /// <paramref name="gameplay"/> is the level's tuning; a fresh asset with the defaults when none is given.
    /// Nothing more is created once this returns.</summary>
    public static LevelTwoRush Build(GameScene scene, SceneAssets assets, LevelGameplay? gameplay = null)
    {
        gameplay ??= new LevelGameplay();
        var carrier = scene.CreateObject(CarrierName);
        var rush = carrier.AddComponent<ArmyGateRush>();
        var course = carrier.AddComponent<GateCourse>();
        rush.gameplay = gameplay;
        rush.course = course;

        var gates = new Gate[PoolRows * ArmyGateRush.Choices];
        for (var i = 0; i < gates.Length; i++)
        {
            var copy = scene.Instantiate(assets.GateTemplate.SceneObject, carrier);
            copy.Name = "Rush gate " + (i + 1);
            var gate = copy.GetComponent<Gate>()!;
            gate.kind = GateKind.Negative;
            gate.shootable = false;
            GateTemplate.Fit(gate, GateWidth, assets.Look);
            copy.SetActive(true);
            gates[i] = gate;
        }

        course.gates = gates;
        rush.ResetRush();
        carrier.SetActive(false);
        return new LevelTwoRush(rush, course, gameplay);
    }
}
