/*
 * Wires a squad the way a scene would, so tests can drive ArmyController and Soldier without a
 * window. The constructor only connects the objects; a test must call ResetArmy before the squad
 * has any living soldiers.
 */
using Valdry.Army;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Tests.Army;

/// <summary>A headless scene with the real soldier template and a squad on it.</summary>
internal sealed class SquadScene
{
    public SquadScene(int maxSoldiers = 64, float trackHalfWidth = 5.2f)
    {
        Host = new FrameDriver();
        var templates = Scene.CreateObject("Templates");
        // Switched off before the template is built under it, so the template itself is never
        // shown.
        templates.SetActive(false);
        Template = SoldierTemplate.Build(Scene, templates, SoldierPalette.Squad);
        Settings = new RunSettings { maxSoldiers = maxSoldiers, trackHalfWidth = trackHalfWidth };
        Fallen = Scene.CreateObject("Fallen");
        Army = Scene.CreateObject("Squad").AddComponent<ArmyController>();
        Army.soldierTemplate = Template;
        Army.settings = Settings;
        Army.fallenRoot = Fallen;
    }

    public FrameDriver Host { get; }

    public GameScene Scene => Host.Scene;

    public Soldier Template { get; }

    public RunSettings Settings { get; }

    public SceneObject Fallen { get; }

    public ArmyController Army { get; }

    /// <summary>
    /// Each read creates a new object, so a test that changes its weapon cannot affect another.
    /// </summary>
    public static WeaponData Rifle => new();

    public static WeaponData Smg => new() { displayName = "SMG", meshName = "SMG" };

    /// <summary>A body cloned from the template, outside the squad.</summary>
    public Soldier Body() => Scene.Instantiate(Template.SceneObject).GetComponent<Soldier>()!;
}
