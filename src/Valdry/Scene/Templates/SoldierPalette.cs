using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>The colours of one side's bodies.</summary>
public sealed class SoldierPalette
{
    public Color uniform;
    public Color gear;
    public Color trousers;
    public Color boots;
    public Color helmet;
    public Color skin;

    /// <summary>The player's squad: a light leaf green, lighter than every enemy, so that eyes which confuse red and
    /// green still tell it from the red and the yellow-green ones; a darker vest and pack so the back reads from the
    /// camera.</summary>
    public static SoldierPalette Squad => new()
    {
        uniform = new Color(0.51f, 0.97f, 0.55f),
        gear = new Color(0.296f, 0.563f, 0.319f),
        trousers = new Color(0.357f, 0.679f, 0.385f),
        boots = new Color(0.16f, 0.13f, 0.1f),
        helmet = new Color(0.408f, 0.776f, 0.44f),
        skin = new Color(0.96f, 0.78f, 0.62f),
    };

    /// <summary>Every part in one colour, as enemy themes paint their bodies.</summary>
    public static SoldierPalette Solid(Color color) =>
        new() { uniform = color, gear = color, trousers = color, boots = color, helmet = color, skin = color };
}
