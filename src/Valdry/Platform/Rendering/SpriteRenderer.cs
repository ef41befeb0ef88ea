using System.Numerics;

namespace Valdry.Platform;

/// <summary>A flat shape at the object's position, facing the camera unless it lies flat.</summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteShape shape = SpriteShape.Circle;
    public Color color = Color.White;

    /// <summary>World size before the object's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Lies in the object's xz plane instead of facing the camera (ground glows).</summary>
    public bool flat;

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var half = MathF.Max(size.X * scale.X, size.Y * scale.Y) * 0.5f;
            return new Bounds(Transform.Position, new Vector3(half));
        }
    }
}
