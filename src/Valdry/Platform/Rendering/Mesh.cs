using System.Numerics;

namespace Valdry.Platform;

/// <summary>A triangle mesh built in code. Bump <see cref="Version"/> after changing it so hosts re-upload.</summary>
public sealed class Mesh(string name) : ISharedAsset
{
    public string name = name;

    public Vector3[] vertices = [];

    public Vector3[] normals = [];

    public int[] triangles = [];

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A mesh of these corners and triangles, marked changed so that a host uploads it.</summary>
    public static Mesh Of(string name, IEnumerable<Vector3> vertices, IEnumerable<Vector3> normals, IEnumerable<int> triangles)
    {
        var mesh = new Mesh(name) { vertices = [.. vertices], normals = [.. normals], triangles = [.. triangles] };
        mesh.MarkChanged();
        return mesh;
    }

    public Bounds LocalBounds
    {
        get
        {
            if (vertices.Length == 0)
            {
                return default;
            }

            var min = vertices[0];
            var max = vertices[0];
            foreach (var vertex in vertices)
            {
                min = Vector3.Min(min, vertex);
                max = Vector3.Max(max, vertex);
            }

            return Bounds.FromMinMax(min, max);
        }
    }
}
