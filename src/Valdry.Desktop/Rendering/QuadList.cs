using System.Numerics;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// World quads built on any thread, to be sent later by <see cref="QuadBatch"/> on the frame's. Corners are given in
/// the game's space and mirrored here. The buffer only ever grows, and is sized for the scene up front.
/// </summary>
internal sealed class QuadList
{
    private WorldQuad[] items = new WorldQuad[16];

    public int Count { get; private set; }

    public ReadOnlySpan<WorldQuad> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Grows the buffer now to hold <paramref name="capacity"/> quads, so no later frame has to.</summary>
    public void Reserve(int capacity)
    {
        if (items.Length < capacity)
        {
            Array.Resize(ref items, capacity);
        }
    }

    /// <summary>A quad with corners <paramref name="a"/> (top-left), <paramref name="b"/> (top-right),
    /// <paramref name="c"/> (bottom-right), <paramref name="d"/> (bottom-left) and a texture rectangle in 0..1.</summary>
    public void Add(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv, Color color) =>
        Add(texture, a, b, c, d, uv, color, color, color, color);

    /// <summary>As above, with one colour per corner, blended across the quad.</summary>
    public void Add(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 uv, Color colorA, Color colorB, Color colorC, Color colorD)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var quad = ref items[Count++];
        quad.texture = texture;
        quad.p0 = Handedness.Point(a);
        quad.p1 = Handedness.Point(d);
        quad.p2 = Handedness.Point(c);
        quad.p3 = Handedness.Point(b);
        quad.uv0 = new Vector2(uv.X, uv.Y);
        quad.uv1 = new Vector2(uv.X, uv.W);
        quad.uv2 = new Vector2(uv.Z, uv.W);
        quad.uv3 = new Vector2(uv.Z, uv.Y);
        quad.c0 = colorA;
        quad.c1 = colorD;
        quad.c2 = colorC;
        quad.c3 = colorB;
    }
}
