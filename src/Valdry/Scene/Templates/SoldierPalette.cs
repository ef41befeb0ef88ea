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

    /// <summary>The player's squad: a jade green that leans to blue, so that eyes which confuse red and green still
    /// tell it from the red and the yellow-green enemies; a darker vest and pack so the back reads from the camera.</summary>
    public static SoldierPalette Squad => new()
    {
        uniform = new Color(0.13f, 0.75f, 0.54f),
        gear = new Color(0.075f, 0.435f, 0.313f),
        trousers = new Color(0.091f, 0.525f, 0.378f),
        boots = new Color(0.16f, 0.13f, 0.1f),
        helmet = new Color(0.104f, 0.6f, 0.432f),
        skin = new Color(0.96f, 0.78f, 0.62f),
    };

    /// <summary>Every part in one colour, as enemy themes paint their bodies.</summary>
    public static SoldierPalette Solid(Color color) =>
        new() { uniform = color, gear = color, trousers = color, boots = color, helmet = color, skin = color };
}
