using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Scene.Composition;

/// <summary>
/// What every part of a scene shares, made once: the materials, the weapons, and one hidden root holding the
/// templates that bodies, tires and gates are copied from.
/// </summary>
public sealed class SceneAssets
{
    public const string TemplatesName = "Templates";

    private SceneAssets(SceneObject templates, CourseMaterials look, Soldier soldier, TireObstacle tire, Gate gate, GameTuning tuning)
    {
        Rifle = tuning.Rifle;
        Smg = tuning.Smg;
        Templates = templates;
        Look = look;
        SoldierTemplate = soldier;
        TireTemplate = tire;
        GateTemplate = gate;
    }

    /// <summary>The hidden parent of every template; copies are made active under their own parents.</summary>
    public SceneObject Templates { get; }

    public CourseMaterials Look { get; }

    public Soldier SoldierTemplate { get; }

    public TireObstacle TireTemplate { get; }

    public Gate GateTemplate { get; }

    public WeaponData Rifle { get; }

    public WeaponData Smg { get; }

    /// <summary>Builds the shared assets; the weapons are <paramref name="tuning"/>'s, the defaults when none is given.</summary>
    public static SceneAssets Build(GameScene scene, GameTuning? tuning = null)
    {
        var templates = scene.CreateObject(TemplatesName);
        templates.SetActive(false);
        var look = new CourseMaterials();
        return new SceneAssets(
            templates,
            look,
            Scene.Templates.SoldierTemplate.Build(scene, templates, SoldierPalette.Squad),
            Scene.Templates.TireTemplate.Build(scene, templates, look),
            Scene.Templates.GateTemplate.Build(scene, templates, look),
            tuning ?? GameTuning.Defaults);
    }
}
