using System.Numerics;

namespace Valdry.Desktop.Rendering;

/// <summary>Triangles on the CPU, in Raylib's space, ready to upload: front faces wind counter-clockwise.</summary>
internal sealed class MeshGeometry
{
    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<int> Indices { get; } = new();

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Turns every triangle so that it faces the way its vertex normals point. Shapes and game meshes can
    /// then be built without caring about winding, and back faces can still be culled.
    /// </summary>
    public MeshGeometry OrientToNormals()
    {
        for (var i = 0; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var b = Positions[Indices[i + 1]];
            var c = Positions[Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var normal = Normals[Indices[i]] + Normals[Indices[i + 1]] + Normals[Indices[i + 2]];
            if (Vector3.Dot(face, normal) < 0f)
            {
                (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
            }
        }

        return this;
    }

    /// <summary>A game mesh mirrored into Raylib's space. Missing normals are computed from the faces, taking
    /// the game's convention that a face seen from the front winds clockwise.</summary>
    public static MeshGeometry FromGameMesh(Platform.Mesh mesh)
    {
        var geometry = new MeshGeometry();
        var vertices = mesh.vertices;
        var normals = mesh.normals.Length == vertices.Length ? mesh.normals : FaceNormals(mesh);
        for (var i = 0; i < vertices.Length; i++)
        {
            geometry.AddVertex(Handedness.Point(vertices[i]), Handedness.Point(normals[i]));
        }

        var triangles = mesh.triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            if ((uint)triangles[i] < (uint)vertices.Length && (uint)triangles[i + 1] < (uint)vertices.Length && (uint)triangles[i + 2] < (uint)vertices.Length)
            {
                geometry.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
            }
        }

        return geometry.OrientToNormals();
    }

    private static Vector3[] FaceNormals(Platform.Mesh mesh)
    {
        var vertices = mesh.vertices;
        var sums = new Vector3[vertices.Length];
        var triangles = mesh.triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }

            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }

        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] = sums[i].LengthSquared() > 0f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        }

        return sums;
    }
}
