using System.Numerics;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>The built-in shapes at unit size, centred on the origin, as the game's primitive kinds define them.
/// All are symmetric in x, so they need no mirroring. They are kept lean: every vertex is shaded on the CPU by a
/// software renderer, a body is built of a dozen of them, and smooth normals hide the facets at phone sizes.</summary>
internal static class PrimitiveGeometry
{
    private const int RoundSegments = 10;
    private const int CoarseSegments = 6;

    public static MeshGeometry Build(PrimitiveMesh kind) => (kind switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(RoundSegments, 6),
        PrimitiveMesh.Cylinder => Cylinder(RoundSegments),
        PrimitiveMesh.Cone => Cone(RoundSegments),
        PrimitiveMesh.Torus => Torus(12, 6, 0.35f, 0.15f),
        PrimitiveMesh.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    }).OrientToNormals();

    /// <summary>The same shape with fewer facets, for instances only a few pixels across: there the facets cannot
    /// be told apart, and a far horde is hundreds of them. None for the cube and the plane, already a few faces.</summary>
    public static MeshGeometry? BuildCoarse(PrimitiveMesh kind) => (kind switch
    {
        PrimitiveMesh.Sphere => Sphere(CoarseSegments, 4),
        PrimitiveMesh.Cylinder => Cylinder(CoarseSegments),
        PrimitiveMesh.Cone => Cone(CoarseSegments),
        PrimitiveMesh.Torus => Torus(8, 4, 0.35f, 0.15f),
        _ => null,
    })?.OrientToNormals();

    private static MeshGeometry Cube()
    {
        var geometry = new MeshGeometry();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var side = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var other = Vector3.Cross(normal, side);
            var centre = normal * 0.5f;
            var a = geometry.AddVertex(centre + (-side - other) * 0.5f, normal);
            var b = geometry.AddVertex(centre + (side - other) * 0.5f, normal);
            var c = geometry.AddVertex(centre + (side + other) * 0.5f, normal);
            var d = geometry.AddVertex(centre + (-side + other) * 0.5f, normal);
            geometry.AddQuad(a, b, c, d);
        }

        return geometry;
    }

    private static MeshGeometry Sphere(int segments, int rings)
    {
        var geometry = new MeshGeometry();
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var segment = 0; segment <= segments; segment++)
            {
                var azimuth = MathF.Tau * segment / segments;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                geometry.AddVertex(normal * 0.5f, normal);
            }
        }

        // The rows at the poles meet in a point: one triangle per segment there, not a quad folded flat.
        var stride = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var segment = 0; segment < segments; segment++)
            {
                var a = ring * stride + segment;
                if (ring == 0)
                {
                    geometry.AddTriangle(a, a + stride + 1, a + stride);
                }
                else if (ring == rings - 1)
                {
                    geometry.AddTriangle(a, a + 1, a + stride + 1);
                }
                else
                {
                    geometry.AddQuad(a, a + 1, a + stride + 1, a + stride);
                }
            }
        }

        return geometry;
    }

    private static MeshGeometry Cylinder(int segments)
    {
        var geometry = new MeshGeometry();
        for (var segment = 0; segment <= segments; segment++)
        {
            var normal = Around(segment, segments);
            geometry.AddVertex(normal * 0.5f - new Vector3(0f, 0.5f, 0f), normal);
            geometry.AddVertex(normal * 0.5f + new Vector3(0f, 0.5f, 0f), normal);
        }

        for (var segment = 0; segment < segments; segment++)
        {
            var a = segment * 2;
            geometry.AddQuad(a, a + 2, a + 3, a + 1);
        }

        Cap(geometry, segments, 0.5f, Vector3.UnitY);
        Cap(geometry, segments, -0.5f, -Vector3.UnitY);
        return geometry;
    }

    private static MeshGeometry Cone(int segments)
    {
        var geometry = new MeshGeometry();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var lean = 0.5f;
        for (var segment = 0; segment < segments; segment++)
        {
            var here = Around(segment, segments);
            var next = Around(segment + 1, segments);
            var middle = Around(segment + 0.5f, segments);
            var tip = geometry.AddVertex(new Vector3(0f, 0.5f, 0f), Vector3.Normalize(middle + new Vector3(0f, lean, 0f)));
            var a = geometry.AddVertex(here * 0.5f - new Vector3(0f, 0.5f, 0f), Vector3.Normalize(here + new Vector3(0f, lean, 0f)));
            var b = geometry.AddVertex(next * 0.5f - new Vector3(0f, 0.5f, 0f), Vector3.Normalize(next + new Vector3(0f, lean, 0f)));
            geometry.AddTriangle(tip, a, b);
        }

        Cap(geometry, segments, -0.5f, -Vector3.UnitY);
        return geometry;
    }

    private static MeshGeometry Torus(int segments, int sides, float major, float minor)
    {
        var geometry = new MeshGeometry();
        for (var segment = 0; segment <= segments; segment++)
        {
            var outward = Around(segment, segments);
            for (var side = 0; side <= sides; side++)
            {
                var angle = MathF.Tau * side / sides;
                var normal = outward * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
                geometry.AddVertex(outward * major + normal * minor, normal);
            }
        }

        Grid(geometry, segments, sides);
        return geometry;
    }

    private static MeshGeometry Plane()
    {
        var geometry = new MeshGeometry();
        var a = geometry.AddVertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        var b = geometry.AddVertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        var c = geometry.AddVertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        var d = geometry.AddVertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        geometry.AddQuad(a, b, c, d);
        return geometry;
    }

    private static void Cap(MeshGeometry geometry, int segments, float height, Vector3 normal)
    {
        var centre = geometry.AddVertex(new Vector3(0f, height, 0f), normal);
        var first = geometry.Positions.Count;
        for (var segment = 0; segment <= segments; segment++)
        {
            geometry.AddVertex(Around(segment, segments) * 0.5f + new Vector3(0f, height, 0f), normal);
        }

        for (var segment = 0; segment < segments; segment++)
        {
            geometry.AddTriangle(centre, first + segment, first + segment + 1);
        }
    }

    private static Vector3 Around(float step, int steps)
    {
        var angle = MathF.Tau * step / steps;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    /// <summary>Quads over a grid whose (rows + 1) × (columns + 1) vertices were added row by row from index 0.</summary>
    private static void Grid(MeshGeometry geometry, int rows, int columns)
    {
        var stride = columns + 1;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var a = row * stride + column;
                geometry.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        }
    }
}
