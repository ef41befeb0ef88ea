using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Sends built world quads through Raylib's immediate batch, on the frame's thread. Raylib starts a new draw whenever
/// the texture changes, so the lists group quads by texture; each change is counted as a draw call.
/// </summary>
internal sealed class QuadBatch(RenderStats stats)
{
    private uint texture = uint.MaxValue;

    /// <summary>Forgets the current texture, so the next quad counts as a new draw.</summary>
    public void Restart() => texture = uint.MaxValue;

    /// <summary>The whole of a texture.</summary>
    public static readonly Vector4 FullTexture = new(0f, 0f, 1f, 1f);

    public void Draw(QuadList quads)
    {
        foreach (ref readonly var quad in quads.Items)
        {
            if (quad.texture != texture)
            {
                texture = quad.texture;
                stats.AddDrawCall();
            }

            DrawRecording.Current?.Quad(quad.texture, [quad.p0, quad.p1, quad.p2, quad.p3], [quad.uv0, quad.uv1, quad.uv2, quad.uv3], [quad.c0, quad.c1, quad.c2, quad.c3]);
            Rlgl.CheckRenderBatchLimit(4);
            // The texture is set after Begin: Begin resets it whenever the draw mode changes.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(quad.texture);
            Corner(quad.p0, quad.uv0, quad.c0);
            Corner(quad.p1, quad.uv1, quad.c1);
            Corner(quad.p2, quad.uv2, quad.c2);
            Corner(quad.p3, quad.uv3, quad.c3);
            Rlgl.End();
            stats.AddGeometry(2, 4);
        }
    }

    private static void Corner(Vector3 point, Vector2 uv, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(point.X, point.Y, point.Z);
    }
}
