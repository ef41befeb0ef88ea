using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// A box in its object's local space that game code tests against (shots, reach). It takes part only while
/// <see cref="Component.Enabled"/>; nothing here simulates physics.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;

    public Vector3 size = Vector3.One;

    /// <summary>The world box around the collider as its object's transform carries it.</summary>
    public Bounds WorldBounds => Bounds.Transform(center, size * 0.5f, Transform.LocalToWorld);
}
