using Valdry.Army;
using Valdry.Platform;
using Valdry.Runner;
using Valdry.Scene.Templates;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>Builds the player's squad object: its soldier pool, steering motor and the player's marker.</summary>
public static class SquadBuilder
{
    public const string Name = "Squad";

    private const float PhaseStep = 0.618034f;

    /// <summary>The player's squad with its steering and marker, its bodies copied from the scene's soldier
    /// template. Every body joins and falls once here, so that neither costs anything the first time a run does it.</summary>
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
        var living = army.Living;
        for (var i = 0; i < living.Count; i++)
        {
            // Golden-ratio steps spread the bodies' phases evenly however many of them are shown.
            living[i].SceneObject.GetComponent<PhasedPoseDriver>()!.phase = i * PhaseStep % 1f * 2f;

            // Every body falls once here too, so that the fallen bodies' list is already as long as it gets.
            living[i].Transform.SetParent(army.fallenRoot.Transform, worldPositionStays: false);
        }

        army.ResetArmy(assets.Rifle, 0f);
        return (army, motor);
    }
}
