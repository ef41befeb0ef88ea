using Valdry.Army;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Scene;

/// <summary>Builds the player's squad object: its soldier pool, steering motor and the player's marker.</summary>
public static class SquadBuilder
{
    /// <summary>The player's squad with its steering and marker. Every body joins once here, so that its first
    /// join while a run plays costs nothing.</summary>
    public static (ArmyController army, RunnerMotor motor) Build(GameScene scene, RunSettings settings)
    {
        var templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        var squad = scene.CreateObject("Squad");
        var army = squad.AddComponent<ArmyController>();
        army.soldierTemplate = SoldierTemplate.Build(scene, templates, SoldierPalette.Squad);
        army.settings = settings;
        army.fallenRoot = scene.CreateObject("Fallen");
        var motor = squad.AddComponent<RunnerMotor>();
        motor.settings = settings;
        squad.AddComponent<PlayerMarker>().army = army;

        var warmUp = new WeaponData();
        army.ResetArmy(warmUp, 0f);
        army.Add(settings.maxSoldiers, 0f);
        army.ResetArmy(warmUp, 0f);
        return (army, motor);
    }
}
