using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>A mesh of a few upright boxes, each face with corners of its own so that it shades flat: one solid that
/// the host draws as a single instance where the boxes as parts would be one each.</summary>
internal static class BoxMesh
{
    public static Mesh Build(string name, ReadOnlySpan<(Vector3 Center, Vector3 Size)> boxes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var (center, size) in boxes)
        {
            foreach (var normal in axes)
            {
                var side = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var other = Vector3.Cross(normal, side);
                var face = center + normal * size * 0.5f;
                var first = vertices.Count;
                foreach (var (u, v) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)])
                {
                    vertices.Add(face + (side * u + other * v) * size * 0.5f);
                    normals.Add(normal);
                }

                // Front faces wind clockwise here; the host turns any that do not face along their normals anyway.
                triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
            }
        }

        return Mesh.Of(name, vertices, normals, triangles);
    }
}
