namespace Valdry.Platform;

/// <summary>Surface description shared by the renderers that use it.</summary>
public sealed class Material(string name, Color color) : ISharedAsset
{
    public string name = name;

    public Color color = color;

    /// <summary>Drawn at full brightness, without lighting (glows, tracers, halos).</summary>
    public bool unlit;

    public static Material Unlit(string name, Color color) => new(name, color) { unlit = true };
}
