using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// One frame's calls to the graphics library, as the renderer made them, kept to be made again with no scene and no
/// game code: the bench puts the game's frame against this bare replay of it. The renderer reports to
/// <see cref="Current"/>, which is null unless a frame is being recorded, so an ordinary frame pays one null test
/// per call and allocates nothing.
/// </summary>
internal sealed class DrawRecording
{
    private readonly List<Action> calls = new();

    /// <summary>The recording the renderer's calls go to, if any.</summary>
    public static DrawRecording? Current { get; private set; }

    /// <summary>How many calls the frame made.</summary>
    public int Count => calls.Count;

    /// <summary>Records the calls <paramref name="frame"/> makes.</summary>
    public static DrawRecording Of(Action frame)
    {
        var recording = new DrawRecording();
        Current = recording;
        try
        {
            frame();
        }
        finally
        {
            Current = null;
        }

        return recording;
    }

    /// <summary>Makes every recorded call again, in order; called between Raylib's begin and end of a frame.</summary>
    public void Replay()
    {
        foreach (var call in calls)
        {
            call();
        }
    }

    /// <summary>Makes a call that carries nothing but itself, such as a change of the depth mask, and records it.
    /// Given a method group or a lambda that captures nothing, the delegate is cached: nothing is allocated.</summary>
    public static void Call(Action call)
    {
        Current?.calls.Add(call);
        call();
    }

    public void Clear(Color color) => calls.Add(() => Raylib.ClearBackground(color));

    public void BeginMode3D(Camera3D camera, double near, double far) => calls.Add(() =>
    {
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
    });

    public void Uniform(Shader shader, int location, Vector3 value) =>
        calls.Add(() => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3));

    /// <summary>The instances are copied: the renderer refills its lists every frame.</summary>
    public void Instances(Mesh mesh, Material material, Matrix4x4[] transforms, int count)
    {
        var copy = transforms[..count];
        calls.Add(() => Raylib.DrawMeshInstanced(mesh, material, copy, count));
    }

    /// <summary>A quad of the immediate batch, its corners already mirrored, in the order they are sent.</summary>
    public void Quad(uint texture, Vector3[] corners, Vector2[] uvs, Color[] colors) => calls.Add(() =>
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.Color4ub(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
        }

        Rlgl.End();
    });

    public void Rectangle(Rectangle rect, Color color) => calls.Add(() => Raylib.DrawRectangleRec(rect, color));

    public void RoundedRectangle(Rectangle rect, float roundness, int segments, Color color) =>
        calls.Add(() => Raylib.DrawRectangleRounded(rect, roundness, segments, color));

    public void RoundedOutline(Rectangle rect, float roundness, int segments, float thickness, Color color) =>
        calls.Add(() => Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color));

    public void Texture(Texture2D texture, Rectangle source, Rectangle target, Color tint) =>
        calls.Add(() => Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint));

    public void Glyph(Font font, int codepoint, Vector2 position, float size, Color color) =>
        calls.Add(() => Raylib.DrawTextCodepoint(font, codepoint, position, size, color));
}
