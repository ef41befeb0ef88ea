using Valdry.Army;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Tests.Scene;

/// <summary>
/// Plays the level-two rows with the real squad, in the order the run ticks them (steering, rows, squad), and
/// steers like a player for the best (or the worst) gate of the next row, dragging as a finger would. Records
/// every gate the squad went through with the squad's size around it.
/// </summary>
internal sealed class RushBot : Component
{
    public ArmyController army = null!;
    public RunnerMotor motor = null!;
    public RunSettings settings = null!;
    public LevelTwoRush level = null!;
    public bool best = true;
    public float now;

    // Sized for any test's run, so recording allocates nothing.
    public readonly List<(int Value, int Before, int After)> passes = new(1024);

    private bool[] wasConsumed = [];

    public static RushBot Create(HeadlessHost host, bool best, int soldiers)
    {
        var scene = host.Scene;
        var settings = new RunSettings();
        var assets = SceneAssets.Build(scene);
        var camera = scene.CreateObject("Camera");
        camera.Transform.LocalPosition = new System.Numerics.Vector3(0f, 4.8f, -11.5f);
        camera.Transform.LookAt(new System.Numerics.Vector3(0f, 0f, 5.6f));
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var (army, motor) = SquadBuilder.Build(scene, settings, assets);
        var level = LevelTwoRush.Build(scene, assets);

        // A run start of the level, as the director makes it.
        motor.ResetMotor();
        army.ResetArmy(assets.Rifle, 0f);
        army.Add(soldiers - 1, 0f);
        motor.FullWidthFormation = true;
        army.FullWidthFormation = true;
        level.Carrier.SetActive(true);
        level.Rush.ResetRush();

        var bot = scene.CreateObject("Rush bot").AddComponent<RushBot>();
        bot.army = army;
        bot.motor = motor;
        bot.settings = settings;
        bot.level = level;
        bot.best = best;
        bot.wasConsumed = new bool[level.Course.gates.Length];
        return bot;
    }

    protected internal override void Update()
    {
        var dt = Scene.Time.DeltaTime;
        now += dt;
        var gates = level.Course.gates;
        var choice = GateRushBot.Choice(gates, best);
        if (choice is not null)
        {
            var width = Scene.Input.ScreenWidth;
            motor.ApplyDrag((choice.Transform.Position.X - motor.TargetX) / settings.dragWorldWidth * width, width, army.Count);
        }

        motor.Tick(dt, army.Count);
        var before = army.Count;
        level.Rush.Tick(dt, army, now);
        for (var i = 0; i < gates.Length; i++)
        {
            if (gates[i].Consumed && !wasConsumed[i])
            {
                passes.Add((gates[i].evolving.Value, before, army.Count));
            }

            wasConsumed[i] = gates[i].Consumed;
        }

        army.Tick(now, dt, false);
    }
}
