using Valdry.Enemies;
using Valdry.Tuning;
using Valdry.Platform;
using Valdry.Scene.Templates;

namespace Valdry.Scene.Composition;

/// <summary>
/// The settings panel's colour switch: every material that tells the squad, the enemies of each level, the bosses,
/// the gates of each kind and the tires apart, with a stronger colour for each. The usual colours already stay apart
/// for players who confuse red and green; the strong ones push the pairs that come closest further apart still,
/// mostly by lightness, which every eye reads. Switching writes the materials' colours, so it shows at once.
/// </summary>
public sealed class WorldPalette
{
    // The squad's parts keep their shading against the uniform.
    private const float Gear = 0.58f;
    private const float Trousers = 0.7f;
    private const float Helmet = 0.8f;

    public static readonly Color StrongSquad = new(0.74f, 1f, 0.64f);
    public static readonly Color StrongLevelOneEnemy = new(0.9f, 0.22f, 0.43f);
    public static readonly Color StrongLevelOneBoss = new(0.19f, 0.25f, 0f);
    public static readonly Color StrongLevelTwoEnemy = new(0.81f, 0.93f, 0.21f);
    public static readonly Color StrongLevelTwoBoss = new(0f, 0.16f, 0f);
    public static readonly Color StrongAdd = new(0.17f, 0.62f, 0.98f);
    public static readonly Color StrongMultiply = new(0.01f, 1f, 0.98f);
    public static readonly Color StrongEvolving = new(1f, 1f, 0f);
    public static readonly Color StrongWeapon = new(0.73f, 0.54f, 0f);
    public static readonly Color StrongDamage = new(0.5f, 0f, 1f);
    public static readonly Color StrongTire = new(1f, 0.7f, 0.3f);
    public static readonly Color StrongNegative = new(0.85f, 0.55f, 0.03f);
    public static readonly Color StrongPositive = new(0.28f, 0.58f, 0.37f);

    private readonly List<(Material Material, Color Usual, Color Strong)> entries = [];

    public bool Strong { get; private set; }

    /// <summary>The palette of one scene's materials: the squad's from its soldier template, the enemies' from the
    /// themes, the gates' and tires' from the course look.</summary>
    public static WorldPalette Of(SceneAssets assets, EnemyRoster? enemies)
    {
        var palette = new WorldPalette();
        var renderers = new List<Renderer>();
        assets.SoldierTemplate.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var material in renderers.Select(renderer => renderer.sharedMaterial).Distinct())
        {
            var shade = material?.name switch
            {
                SoldierTemplate.UniformName => 1f,
                SoldierTemplate.GearName => Gear,
                SoldierTemplate.TrousersName => Trousers,
                SoldierTemplate.HelmetName => Helmet,
                _ => 0f,
            };
            if (shade > 0f)
            {
                palette.Add(material!, StrongSquad * shade);
            }
        }

        if (enemies is not null)
        {
            palette.Add(enemies.LevelOneTheme, StrongLevelOneEnemy, StrongLevelOneBoss);
            palette.Add(enemies.LevelTwoTheme, StrongLevelTwoEnemy, StrongLevelTwoBoss);
        }

        var look = assets.Look;
        palette.Add(look.Add, StrongAdd);
        palette.Add(look.Multiply, StrongMultiply);
        palette.Add(look.Evolving, StrongEvolving);
        palette.Add(look.Weapon, StrongWeapon);
        palette.Add(look.Damage, StrongDamage);
        palette.Add(look.Tire, StrongTire);
        palette.Add(look.NegativeFrame, StrongNegative);
        palette.Add(look.PositiveFrame, StrongPositive);
        return palette;
    }

    public void Apply(bool strong)
    {
        Strong = strong;
        foreach (var (material, usual, strongColor) in entries)
        {
            material.color = (strong ? strongColor : usual).WithAlpha(material.color.A);
        }
    }

    private void Add(EnemyLevelTheme theme, Color standard, Color boss)
    {
        if (theme.puglinMaterial is { } puglin)
        {
            Add(puglin, standard);
        }

        if (theme.impMaterial is { } imp)
        {
            Add(imp, boss);
        }
    }

    private void Add(GateStyle style, Color strong)
    {
        Add(style.Panel, strong);
        Add(style.Glow, strong);
        Add(style.Burst, strong);
    }

    private void Add(Material material, Color strong) => entries.Add((material, material.color, strong));
}
