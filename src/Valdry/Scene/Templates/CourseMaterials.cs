using Valdry.Gates;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>The colours and materials of the level-one course and its bridge, made once per scene.</summary>
public sealed class CourseMaterials
{
    // The gates' accents stay apart by lightness as well as hue, so eyes that confuse red and green still tell each
    // kind from the others (see WorldPalette for the stronger set).
    public static readonly Color AddAccent = new(0.16f, 0.57f, 0.93f);
    public static readonly Color MultiplyAccent = new(0.19f, 1f, 0.77f);
    public static readonly Color EvolvingAccent = new(1f, 0.96f, 0f);
    public static readonly Color WeaponAccent = new(1f, 0.32f, 0f);
    public static readonly Color DamageAccent = new(0.5f, 0f, 1f);
    public static readonly Color TireAccent = new(1f, 0.58f, 0.14f);
    public static readonly Color NegativeAccent = new(0.98f, 0.38f, 0f);
    public static readonly Color PositiveAccent = new(0.04f, 0.77f, 0.46f);
    public static readonly Color WaterColor = new(0.11f, 0.42f, 0.74f);
    public static readonly Color DividerColor = new(0.98f, 0.72f, 0.1f);

    // Dense enough that the tire behind a gate does not read through its value.
    private const float PanelAlpha = 0.72f;
    private const float GlowAlpha = 0.6f;
    private const float BurstAlpha = 0.75f;

    public Material Rubber { get; } = new("Tire rubber", new Color(0.07f, 0.07f, 0.08f));
    public Material Hub { get; } = new("Tire hub", new Color(0.22f, 0.22f, 0.24f));
    public Material FrameMetal { get; } = new("Gate frame", new Color(0.92f, 0.94f, 0.97f));
    public Material WeaponBody { get; } = new("Weapon body", new Color(0.16f, 0.17f, 0.19f));
    public Material WeaponTrim { get; } = new("Weapon trim", new Color(0.55f, 0.57f, 0.6f));
    public Material Asphalt { get; } = new("Road", new Color(0.27f, 0.28f, 0.31f));
    public Material Marking { get; } = new("Road marking", new Color(0.96f, 0.96f, 0.92f));
    public Material Divider { get; } = new("Lane divider", DividerColor);
    public Material Curb { get; } = new("Curb", new Color(0.78f, 0.78f, 0.76f));
    public Material Concrete { get; } = new("Concrete", new Color(0.62f, 0.6f, 0.57f));
    public Material Steel { get; } = new("Tower steel", new Color(0.84f, 0.3f, 0.22f));
    public Material Cable { get; } = new("Cable", new Color(0.9f, 0.88f, 0.84f));
    public Material Water { get; } = new("Water", WaterColor);

    /// <summary>Glow of signed gates: white, so the shape alone tells the sign.</summary>
    public Material SignedGlow { get; } = Material.Glow("Signed glow", new Color(1f, 1f, 1f, GlowAlpha));

    public Material NegativeFrame { get; } = Panel("Negative gate", NegativeAccent);
    public Material NeutralFrame { get; } = Panel("Neutral gate", Color.White);
    public Material PositiveFrame { get; } = Panel("Positive gate", PositiveAccent);

    public Mesh NegativeGlow { get; } = FlatShapes.Minus("Negative glow");
    public Mesh NeutralGlow { get; } = FlatShapes.Pad("Neutral glow");
    public Mesh PositiveGlow { get; } = FlatShapes.Plus("Positive glow");

    public GateStyle Add { get; } = Style("Add", AddAccent);
    public GateStyle Multiply { get; } = Style("Multiply", MultiplyAccent);
    public GateStyle Evolving { get; } = Style("Evolving", EvolvingAccent);
    public GateStyle Weapon { get; } = Style("Weapon", WeaponAccent);
    public GateStyle Damage { get; } = Style("Damage", DamageAccent);
    public GateStyle Tire { get; } = Style("Tire", TireAccent);

    /// <summary>Signed gates start neutral; their sign picks the frame material at every change.</summary>
    public GateStyle Signed => new(Color.White, NeutralFrame, SignedGlow, NeutralFrame);

    public GateStyle StyleOf(GateKind kind) => kind switch
    {
        GateKind.Add => Add,
        GateKind.Multiply => Multiply,
        GateKind.Evolving => Evolving,
        GateKind.Weapon => Weapon,
        GateKind.Damage => Damage,
        _ => Signed,
    };

    private static Material Panel(string name, Color accent) => new(name + " panel", accent.WithAlpha(PanelAlpha));

    private static GateStyle Style(string name, Color accent) => new(
        accent,
        Panel(name, accent),
        Material.Glow(name + " glow", accent.WithAlpha(GlowAlpha)),
        Material.Glow(name + " burst", accent.WithAlpha(BurstAlpha)));
}
