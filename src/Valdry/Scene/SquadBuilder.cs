using Valdry.Army;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tuning;

namespace Valdry.Scene;

/// <summary>Builds the player's squad object: its soldier pool, steering motor and the player's marker.</summary>
public static class SquadBuilder
{
    public const string Name = "Squad";

    /// <summary>The player's squad with its steering and marker, its bodies copied from the scene's soldier
    /// template. Every body joins once here, so that its first join while a run plays costs nothing.</summary>
    public static (ArmyController Army, RunnerMotor Motor) Build(GameScene scene, RunSettings settings, SceneAssets assets)
    {
        var squad = scene.CreateObject(Name);
        var army = squad.AddComponent<ArmyController>();
        army.soldierTemplate = assets.SoldierTemplate;
        army.settings = settings;
        army.fallenRoot = scene.CreateObject("Fallen");
        var motor = squad.AddComponent<RunnerMotor>();
        motor.settings = settings;
        squad.AddComponent<PlayerMarker>().army = army;

        army.ResetArmy(assets.Rifle, 0f);
        army.Add(settings.maxSoldiers, 0f);
        army.ResetArmy(assets.Rifle, 0f);
        return (army, motor);
    }
}
