using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>Flat meshes lying on the ground (the xz plane), one unit across, seen from both sides.</summary>
internal static class FlatShapes
{
    // Half the thickness of a sign's bar.
    private const float Half = 0.17f;

    /// <summary>A square pad: the glow of an unsigned or zero gate.</summary>
    public static Mesh Pad(string name) => Build(name, [new Rect(-0.5f, -0.5f, 0.5f, 0.5f)]);

    /// <summary>A bar across: a minus sign.</summary>
    public static Mesh Minus(string name) => Build(name, [new Rect(-0.5f, -Half, 0.5f, Half)]);

    /// <summary>A bar across and a bar along: a plus sign.</summary>
    public static Mesh Plus(string name) => Build(name,
    [
        new Rect(-0.5f, -Half, 0.5f, Half),
        new Rect(-Half, -0.5f, Half, -Half),
        new Rect(-Half, Half, Half, 0.5f),
    ]);

    private static Mesh Build(string name, Rect[] rects)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var rect in rects)
        {
            foreach (var up in (ReadOnlySpan<float>)[1f, -1f])
            {
                var first = vertices.Count;
                vertices.AddRange([new(rect.X0, 0f, rect.Z0), new(rect.X1, 0f, rect.Z0), new(rect.X1, 0f, rect.Z1), new(rect.X0, 0f, rect.Z1)]);
                normals.AddRange([new(0f, up, 0f), new(0f, up, 0f), new(0f, up, 0f), new(0f, up, 0f)]);
                if (up > 0f)
                {
                    triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
                }
                else
                {
                    triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
                }
            }
        }

        return Mesh.Of(name, vertices, normals, triangles);
    }

    private readonly record struct Rect(float X0, float Z0, float X1, float Z1);
}
