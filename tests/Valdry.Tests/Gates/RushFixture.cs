/*
 * Sets up a squad and a gate rush for tests that look at whole rows of gates. The constructor
 * builds the army first, then puts the rush and its course on one carrier object and fills the
 * course with a flat pool of gates. Gate and Row read that pool by row and position, MoveSquad
 * places the squad sideways, and Tick drives the rush directly without a lane. Reward texts
 * reported by the course collect in Toasts.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Tests.Gates;

/// <summary>A headless scene with a bare squad and a gate-rush carrier over a pool of bare gates (no look: the
/// rows must work without a presentation).</summary>
internal sealed class RushFixture
{
    public RushFixture(int gates = 12, float spacing = 20f, float speed = 10f, int soldiers = 1)
    {
        Scene = new GameScene();
        var settings = new RunSettings();
        var template = Scene.CreateObject("Soldier template");
        template.SetActive(false);
        var body = template.AddComponent<Soldier>();
        template.AddComponent<MeshRenderer>();

        Army = Scene.CreateObject("Squad").AddComponent<ArmyController>();
        Army.soldierTemplate = body;
        Army.settings = settings;
        Army.fallenRoot = Scene.CreateObject("Fallen");
        Army.ResetArmy(new WeaponData(), 0f);
        // The reset has already placed one soldier, so the default squad of 1 adds 0 here.
        Army.Add(soldiers - 1, 0f);

        var carrier = Scene.CreateObject("Rush");
        Rush = carrier.AddComponent<ArmyGateRush>();
        Course = carrier.AddComponent<GateCourse>();
        Rush.course = Course;
        Rush.gameplay = new LevelGameplay { gateSpacing = spacing, gateSpeed = speed };
        var pool = new Gate[gates];
        for (var i = 0; i < gates; i++)
        {
            var gate = Scene.CreateObject("Gate " + (i + 1), carrier).AddComponent<Gate>();
            // Kind, position and value are not set here, so a gate keeps its defaults until the
            // rush changes it. The width follows the pitch constant of the rush.
            gate.width = ArmyGateRush.GatePitch;
            gate.visuals = Scene.CreateObject("Visuals", gate.SceneObject);
            gate.label = Scene.CreateObject("Label", gate.SceneObject).AddComponent<TextLabel>();
            gate.subtitle = Scene.CreateObject("Subtitle", gate.SceneObject).AddComponent<TextLabel>();
            pool[i] = gate;
        }

        Course.gates = pool;
        Course.Collected = Toasts.Add;
    }

    public GameScene Scene { get; }

    public ArmyController Army { get; }

    public ArmyGateRush Rush { get; }

    public GateCourse Course { get; }

    public List<string> Toasts { get; } = new();

    /// <summary>
    /// Rows lie one after another in the pool: row 0 starts at index 0 and row 1 at index Choices.
    /// A row beyond the pool throws, so the number of gates given to the constructor has to cover
    /// the rows a test reads.
    /// </summary>
    public Gate Gate(int poolRow, int position) => Course.gates[ArmyGateRush.Choices * poolRow + position];

    /// <summary>The values standing in a pool row, left to right.</summary>
    public int[] Row(int poolRow) => [.. Enumerable.Range(0, ArmyGateRush.Choices).Select(i => Gate(poolRow, i).evolving.Value)];

    public void MoveSquad(float x) => Army.Transform.Position = new Vector3(x, 0f, 0f);

    public void Tick(float dt, float now = 0f) => Rush.Tick(dt, Army, now);
}
