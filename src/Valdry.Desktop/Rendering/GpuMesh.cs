/*
 * Upload copies a MeshGeometry into unmanaged buffers, sends them to the GPU and hands the mesh to
 * a new instance, which owns it until Dispose. Drawing reports to any current DrawRecording before
 * calling Raylib. Upload, drawing and Dispose need Raylib's window open.
 */
using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU, drawn many times per call through instancing.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh mesh;

    private GpuMesh(Mesh mesh, int triangles, int vertices)
    {
        this.mesh = mesh;
        TriangleCount = triangles;
        VertexCount = vertices;
    }

    public int TriangleCount { get; }

    public int VertexCount { get; }

    /// <summary>Uploads <paramref name="geometry"/>. Raylib indexes with 16 bits, so larger meshes are unrolled
    /// into plain triangle lists.</summary>
    public static GpuMesh Upload(MeshGeometry geometry)
    {
        // With 65535 positions the highest index is 65534, which fits a ushort; from 65536 on,
        // each index gets its own vertex.
        var indexed = geometry.Positions.Count <= ushort.MaxValue;
        var vertexCount = indexed ? geometry.Positions.Count : geometry.Indices.Count;
        var triangleCount = geometry.Indices.Count / 3;
        // Raylib's allocator is used because UnloadMesh frees these buffers with its own. It
        // clears memory, so the texture coordinates, never written here, stay zero.
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };

        for (var i = 0; i < vertexCount; i++)
        {
            var source = indexed ? i : geometry.Indices[i];
            Write(mesh.Vertices, i, geometry.Positions[source]);
            Write(mesh.Normals, i, geometry.Normals[source]);
        }

        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(geometry.Indices.Count * sizeof(ushort)));
            for (var i = 0; i < geometry.Indices.Count; i++)
            {
                mesh.Indices[i] = (ushort)geometry.Indices[i];
            }
        }

        // Fills in the mesh's GPU ids through the ref, so the instance must be built afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, triangleCount, vertexCount);
    }

    public void DrawInstanced(Material material, Matrix4x4[] transforms, int count)
    {
        DrawRecording.Current?.Instances(mesh, material, transforms, count);
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
    }

    public void Dispose()
    {
        if (mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(mesh);
            // Clearing the struct zeroes VaoId, so a second Dispose frees nothing twice.
            mesh = default;
        }
    }

    private static void Write(float* target, int index, Vector3 value)
    {
        target[index * 3] = value.X;
        target[index * 3 + 1] = value.Y;
        target[index * 3 + 2] = value.Z;
    }
}
