using Valdry.Platform;

namespace Valdry.Scene;

/// <summary>The colours of one side's bodies.</summary>
public sealed record SoldierPalette(Color uniform, Color gear, Color trousers, Color boots, Color helmet, Color skin)
{
    /// <summary>The player's squad: greens, with a darker vest and pack so the back reads from the camera.</summary>
    public static SoldierPalette Squad { get; } = new(
        uniform: new Color(0.33f, 0.68f, 0.27f),
        gear: new Color(0.19f, 0.42f, 0.16f),
        trousers: new Color(0.24f, 0.47f, 0.2f),
        boots: new Color(0.16f, 0.13f, 0.1f),
        helmet: new Color(0.27f, 0.52f, 0.19f),
        skin: new Color(0.96f, 0.78f, 0.62f));

    /// <summary>Every part in one colour, as enemy themes paint their bodies.</summary>
    public static SoldierPalette Solid(Color color) => new(color, color, color, color, color, color);
}
