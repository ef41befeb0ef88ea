/*
 * Builds the scene that the gate tests run against. The constructor first makes a squad from an
 * inactive template soldier, then puts the lane, its gate course and its tire field on one object
 * and links them. AddGate and AddTire append bare pieces under that lane, and tests adjust their
 * fields before calling StartRun. After that, Tick moves the run on through the lane, and the text
 * of collected gates gathers in Toasts.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Tests.Gates;

/// <summary>A headless scene with a squad, a bonus lane carrying a gate course and a tire field, and helpers to
/// place bare gates and tires on the lane (no look: the rules must hold without a presentation).</summary>
internal sealed class CourseFixture
{
    public CourseFixture(int soldiers = 1, RunSettings? settings = null)
    {
        Scene = new GameScene();
        Settings = settings ?? new RunSettings();
        var template = Scene.CreateObject("Soldier template");
        template.SetActive(false);
        var body = template.AddComponent<Soldier>();
        template.AddComponent<MeshRenderer>();

        var squad = Scene.CreateObject("Squad");
        Army = squad.AddComponent<ArmyController>();
        Army.soldierTemplate = body;
        Army.settings = Settings;
        Army.fallenRoot = Scene.CreateObject("Fallen");
        Army.ResetArmy(new WeaponData(), 0f);
        // ResetArmy already leaves one soldier standing, so a squad of 5 needs Add(4).
        if (soldiers > 1)
        {
            Army.Add(soldiers - 1, 0f);
        }

        var laneObject = Scene.CreateObject("Lane");
        Lane = laneObject.AddComponent<BonusLane>();
        Course = laneObject.AddComponent<GateCourse>();
        Field = laneObject.AddComponent<ObstacleField>();
        Lane.settings = Settings;
        Lane.course = Course;
        Lane.obstacles = Field;
        Course.Collected = text => Toasts.Add(text);
    }

    public GameScene Scene { get; }

    public RunSettings Settings { get; }

    public ArmyController Army { get; }

    public BonusLane Lane { get; }

    public GateCourse Course { get; }

    public ObstacleField Field { get; }

    public List<string> Toasts { get; } = new();

    public Gate AddGate(GateKind kind, float x, float z, float width = 10f, int amount = 4)
    {
        var gate = Scene.CreateObject("Gate " + (Course.gates.Length + 1), Lane.SceneObject).AddComponent<Gate>();
        // The position is local to the lane object, which is the parent, so z is the distance
        // along the lane at the start.
        gate.Transform.LocalPosition = new Vector3(x, 0f, z);
        gate.kind = kind;
        gate.width = width;
        gate.amount = amount;
        gate.visuals = Scene.CreateObject("Visuals", gate.SceneObject);
        gate.label = Scene.CreateObject("Label", gate.SceneObject).AddComponent<TextLabel>();
        gate.subtitle = Scene.CreateObject("Subtitle", gate.SceneObject).AddComponent<TextLabel>();
        // Gates are kept in the order they were added, and FindTarget settles ties by that order.
        Course.gates = [.. Course.gates, gate];
        return gate;
    }

    public TireObstacle AddTire(float x, float z, float health)
    {
        var tire = Scene.CreateObject("Tire " + (Field.tires.Length + 1), Lane.SceneObject).AddComponent<TireObstacle>();
        tire.Transform.LocalPosition = new Vector3(x, 0f, z);
        tire.initialHealth = health;
        tire.hitbox = tire.SceneObject.AddComponent<BoxCollider>();
        // A centre of 1 with a height of 2 makes the box stand on the lane, from y 0 to y 2.
        tire.hitbox.center = new Vector3(0f, 1f, 0f);
        tire.hitbox.size = new Vector3(2f, 2f, 2f);
        tire.visuals = Scene.CreateObject("Visuals", tire.SceneObject);
        tire.label = Scene.CreateObject("Label", tire.SceneObject).AddComponent<TextLabel>();
        Field.tires = [.. Field.tires, tire];
        return tire;
    }

    /// <summary>Resets what a run start resets: the course, the tires and the lane.</summary>
    public void StartRun()
    {
        // The resets reach only the gates and tires added so far. A test that adds a tire later
        // has to call Field.ResetField itself to give it its health.
        Lane.ResetLane();
        Course.ResetCourse();
        Field.ResetField();
    }

    public void MoveSquad(float x) => Army.Transform.Position = new Vector3(x, 0f, 0f);

    public void Tick(float dt, float now) => Lane.Tick(dt, Army, now);
}
