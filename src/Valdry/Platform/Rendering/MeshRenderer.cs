using System.Numerics;

namespace Valdry.Platform;

/// <summary>Draws a primitive or a procedural mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh primitive = PrimitiveMesh.Cube;

    /// <summary>When set, drawn instead of <see cref="primitive"/>.</summary>
    public Mesh? mesh;

    /// <summary>The other meshes this renderer may be switched to while a run plays (a gate's glow by its sign), so
    /// that the host can prepare them with the scene instead of in the middle of a run.</summary>
    public Mesh[] alternates = [];

    public override Bounds Bounds
    {
        get
        {
            if (mesh is not null)
            {
                var local = mesh.LocalBounds;
                return WorldBox(local.Center, local.Extents);
            }

            var extents = primitive switch
            {
                PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
                PrimitiveMesh.Torus => new Vector3(0.5f, 0.15f, 0.5f),
                _ => new Vector3(0.5f),
            };
            return WorldBox(Vector3.Zero, extents);
        }
    }
}
