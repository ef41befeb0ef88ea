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

    /// <summary>The player's squad: greens, with a darker vest and pack so the back reads from the camera.</summary>
    public static SoldierPalette Squad => new()
    {
        uniform = new Color(0.33f, 0.68f, 0.27f),
        gear = new Color(0.19f, 0.42f, 0.16f),
        trousers = new Color(0.24f, 0.47f, 0.2f),
        boots = new Color(0.16f, 0.13f, 0.1f),
        helmet = new Color(0.27f, 0.52f, 0.19f),
        skin = new Color(0.96f, 0.78f, 0.62f),
    };

    /// <summary>Every part in one colour, as enemy themes paint their bodies.</summary>
    public static SoldierPalette Solid(Color color) =>
        new() { uniform = color, gear = color, trousers = color, boots = color, helmet = color, skin = color };
}
