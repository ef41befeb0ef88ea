using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>One textured quad of the world, built ahead of the drawing: its corners already mirrored, in the order
/// they are sent (top-left, bottom-left, bottom-right, top-right), each with its texture coordinate and colour.</summary>
internal struct WorldQuad
{
    public uint texture;
    public Vector3 p0, p1, p2, p3;
    public Vector2 uv0, uv1, uv2, uv3;
    public Color c0, c1, c2, c3;
}
