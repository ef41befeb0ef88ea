using System.Numerics;

namespace Valdry.Platform;

/// <summary>A picture a sprite renderer can show: its shape and its size in world units before scaling.</summary>
public sealed class Sprite(string name, SpriteShape shape, Vector2 size)
{
    public string name = name;

    public SpriteShape shape = shape;

    public Vector2 size = size;

    /// <summary>Shows this picture on <paramref name="renderer"/>.</summary>
    public void ApplyTo(SpriteRenderer renderer)
    {
        renderer.shape = shape;
        renderer.size = size;
    }
}
