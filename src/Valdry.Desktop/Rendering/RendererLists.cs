using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// A scene's renderers by kind, each kind in the scene's order, kept until a renderer joins or leaves the scene:
/// a frame then walks each pass's own list instead of sorting thousands of renderers by type again.
/// </summary>
internal sealed class RendererLists
{
    private GameScene? scene;
    private int version;

    public List<MeshRenderer> Meshes { get; } = new();

    public List<LineRenderer> Lines { get; } = new();

    public List<SpriteRenderer> Sprites { get; } = new();

    public List<TextLabel> Labels { get; } = new();

    /// <summary>Sorts <paramref name="current"/>'s renderers again if they changed since the last call, or if it
    /// is another scene; true when it did.</summary>
    public bool Refresh(GameScene current)
    {
        if (current == scene && current.RenderersVersion == version)
        {
            return false;
        }

        scene = current;
        version = current.RenderersVersion;
        Meshes.Clear();
        Lines.Clear();
        Sprites.Clear();
        Labels.Clear();
        foreach (var renderer in current.Renderers)
        {
            switch (renderer)
            {
                case MeshRenderer mesh:
                    Meshes.Add(mesh);
                    break;
                case LineRenderer line:
                    Lines.Add(line);
                    break;
                case SpriteRenderer sprite:
                    Sprites.Add(sprite);
                    break;
                case TextLabel label:
                    Labels.Add(label);
                    break;
            }
        }

        return true;
    }
}
