using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Textured, coloured quads in world space through Raylib's immediate batch. Corners are given in the game's
/// space and mirrored here. Raylib starts a new draw whenever the texture changes, so callers group quads by
/// texture; each change is counted as a draw call.
/// </summary>
internal sealed class QuadBatch(RenderStats stats)
{
    private uint texture = uint.MaxValue;

    /// <summary>Forgets the current texture, so the next quad counts as a new draw.</summary>
    public void Restart() => texture = uint.MaxValue;

    /// <summary>The whole of a texture.</summary>
    public static readonly Vector4 FullTexture = new(0f, 0f, 1f, 1f);

    /// <summary>A quad with corners <paramref name="a"/> (top-left), <paramref name="b"/> (top-right),
    /// <paramref name="c"/> (bottom-right), <paramref name="d"/> (bottom-left) and a texture rectangle in 0..1.</summary>
    public void Quad(uint textureId, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv, Color color) =>
        Quad(textureId, a, b, c, d, uv, color, color, color, color);

    /// <summary>As above, with one colour per corner, blended across the quad.</summary>
    public void Quad(uint textureId, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv, Color colorA, Color colorB, Color colorC, Color colorD)
    {
        if (textureId != texture)
        {
            texture = textureId;
            stats.AddDrawCall();
        }

        DrawRecording.Current?.Quad(
            textureId,
            [Handedness.Point(a), Handedness.Point(d), Handedness.Point(c), Handedness.Point(b)],
            [new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y)],
            [colorA, colorD, colorC, colorB]);
        Rlgl.CheckRenderBatchLimit(4);
        // The texture is set after Begin: Begin resets it whenever the draw mode changes.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Corner(a, uv.X, uv.Y, colorA);
        Corner(d, uv.X, uv.W, colorD);
        Corner(c, uv.Z, uv.W, colorC);
        Corner(b, uv.Z, uv.Y, colorB);
        Rlgl.End();
        stats.AddGeometry(2, 4);
    }

    private static void Corner(Vector3 point, float u, float v, Color color)
    {
        var mirrored = Handedness.Point(point);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(mirrored.X, mirrored.Y, mirrored.Z);
    }
}
