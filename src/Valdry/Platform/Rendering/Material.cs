namespace Valdry.Platform;

/// <summary>Surface description shared by the renderers that use it.</summary>
public sealed class Material(string name, Color color) : ISharedAsset
{
    public string name = name;

    public Color color = color;

    /// <summary>Drawn at full brightness, without lighting (glows, tracers, halos).</summary>
    public bool unlit;

    /// <summary>A glow: added to what is behind it, so it only brightens, and writing no depth, so it hides nothing.</summary>
    public bool additive;

    public static Material Unlit(string name, Color color) => new(name, color) { unlit = true };

    public static Material Glow(string name, Color color) => new(name, color) { unlit = true, additive = true };
}
