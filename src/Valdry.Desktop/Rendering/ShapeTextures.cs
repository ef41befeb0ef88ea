/*
 * Builds three white textures whose alpha alone carries a circle, a glow and a ring. The
 * constructor hands Make a function from distance to alpha for each; Make fills an image on the
 * CPU, then uploads it. Raylib's graphics context must exist before construction and still exist
 * at Dispose.
 */
using Raylib_cs;
using Valdry.Platform;
using Color = Raylib_cs.Color;

namespace Valdry.Desktop.Rendering;

/// <summary>White shape masks for sprites, particles and round interface images, tinted when drawn.</summary>
internal sealed unsafe class ShapeTextures : IDisposable
{
    private const int Size = 128;
    private readonly Texture2D circle;
    private readonly Texture2D glow;
    private readonly Texture2D ring;

    public ShapeTextures()
    {
        circle = Make(distance => Edge(0.5f - distance));
        glow = Make(distance =>
        {
            // The clamp must precede the squaring: at a corner, distance 0.7 gives -0.4, which
            // squared would show as 0.16.
            var t = Math.Clamp(1f - distance / 0.5f, 0f, 1f);
            return t * t;
        });
        // The smaller coverage wins, leaving a band between radii 0.36 and 0.5.
        ring = Make(distance => MathF.Min(Edge(0.5f - distance), Edge(distance - 0.36f)));
    }

    /// <summary>The texture of a shape; squares use Raylib's plain white texture.</summary>
    public uint Id(SpriteShape shape) => shape switch
    {
        SpriteShape.Circle => circle.Id,
        SpriteShape.Glow => glow.Id,
        SpriteShape.Ring => ring.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    /// <summary>
    /// Unlike Id, any other shape gets the circle here.
    /// </summary>
    public Texture2D Texture(SpriteShape shape) => shape switch
    {
        SpriteShape.Glow => glow,
        SpriteShape.Ring => ring,
        _ => circle,
    };

    public void Dispose()
    {
        Raylib.UnloadTexture(circle);
        Raylib.UnloadTexture(glow);
        Raylib.UnloadTexture(ring);
    }

    /// <summary>Coverage of a one-pixel-wide edge, <paramref name="inside"/> in texture widths.</summary>
    private static float Edge(float inside) => Math.Clamp(inside * Size + 0.5f, 0f, 1f);

    private static Texture2D Make(Func<float, float> alphaAtDistance)
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Sampling at pixel centres keeps the mask symmetric: x = 0 gives -0.496, x = 127
                // gives 0.496.
                var dx = (x + 0.5f) / Size - 0.5f;
                var dy = (y + 0.5f) / Size - 0.5f;
                var alpha = alphaAtDistance(MathF.Sqrt(dx * dx + dy * dy));
                // Adding 0.5 rounds instead of truncating; alpha must stay within 0 to 1 to fit
                // the byte.
                pixels[y * Size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f + 0.5f));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they are generated before it is
        // set.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
