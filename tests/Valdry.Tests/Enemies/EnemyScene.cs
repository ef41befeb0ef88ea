using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Army;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

/// <summary>A headless scene with a squad and the real enemy roster; no waves until a test gives some.</summary>
internal sealed class EnemyScene
{
    public EnemyScene(int standard = 8, int miniBosses = 1, int maxSoldiers = 64)
    {
        Squad = new SquadScene(maxSoldiers);
        var templates = Scene.CreateObject("Enemy templates");
        templates.SetActive(false);
        Roster = EnemyRoster.Build(Scene, templates, new GameTuning { Run = Squad.Settings with { waves = [] } }, standard, miniBosses);
        Field.SeedOverride = 11;
    }

    public SquadScene Squad { get; }

    public GameScene Scene => Squad.Scene;

    /// <summary>What the enemy field plays by; the squad keeps its own.</summary>
    public RunSettings Settings => Field.settings;

    /// <summary>Gives the field changed settings, as a run built with them would have.</summary>
    public void Tune(Func<RunSettings, RunSettings> change) => Field.settings = change(Field.settings);

    public ArmyController Army => Squad.Army;

    public EnemyRoster Roster { get; }

    public EnemyField Field => Roster.Field;

    public EnemyEntry Entry(int index) => Field.entries[index];

    public Soldier Body(int index) => Field.entries[index].soldier!;

    public EnemyMelee Melee(int index) => Field.entries[index].melee!;

    public EnemyEntry BossEntry => Field.entries[^1];

    public IEnumerable<Soldier> AliveStandard =>
        Field.entries.Where(e => e.melee!.config.role == EnemyRole.Standard && e.soldier!.Alive).Select(e => e.soldier!);

    public static WaveDefinition Wave(float at, int count, WavePattern pattern = WavePattern.Clusters) =>
        new(at, count, pattern, 5.3f, 8f, 1f);

    /// <summary>A squad of <paramref name="soldiers"/> at its formation slots, the player's first.</summary>
    public void StartArmy(int soldiers)
    {
        Army.ResetArmy(SquadScene.Rifle, 0f);
        Army.Add(soldiers - 1, 0f);
    }

    /// <summary>Revives body <paramref name="index"/> by hand at <paramref name="position"/>, facing the squad.</summary>
    public EnemyMelee Place(int index, Vector3 position)
    {
        var melee = Melee(index);
        melee.ResetEnemy(Field.theme, 1f, 1f, 1f, 1f);
        Body(index).Transform.SetPositionAndRotation(position, Transform.Yaw(180f));
        return melee;
    }

    /// <summary>A level-one lane divider from z = 10 to 90 whose right face stands at x = −1.15.</summary>
    public void AddDivider()
    {
        var divider = Scene.CreateObject(EnemyField.LaneDividerName);
        divider.Transform.LocalPosition = new Vector3(-1.3f, 0.3f, 50f);
        divider.Transform.LocalScale = new Vector3(0.3f, 0.6f, 80f);
        divider.AddComponent<MeshRenderer>();
    }
}
