using Raylib_cs;
using Valdry.Platform;
using Color = Raylib_cs.Color;

namespace Valdry.Desktop.Rendering;

/// <summary>Shape masks for sprites, particles and round interface images, white (the coin shaded grey), tinted when drawn.</summary>
internal sealed unsafe class ShapeTextures : IDisposable
{
    private const int Size = 128;
    private readonly Texture2D circle;
    private readonly Texture2D glow;
    private readonly Texture2D ring;
    private readonly Texture2D coin;

    public ShapeTextures()
    {
        circle = Make(distance => Edge(0.5f - distance));
        glow = Make(distance =>
        {
            var t = Math.Clamp(1f - distance / 0.5f, 0f, 1f);
            return t * t;
        });
        ring = Make(distance => MathF.Min(Edge(0.5f - distance), Edge(distance - 0.36f)));
        coin = Make(CoinPixel);
    }

    /// <summary>The texture of a shape; squares use Raylib's plain white texture.</summary>
    public uint Id(SpriteShape shape) => shape switch
    {
        SpriteShape.Circle => circle.Id,
        SpriteShape.Glow => glow.Id,
        SpriteShape.Ring => ring.Id,
        SpriteShape.Coin => coin.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    public Texture2D Texture(SpriteShape shape) => shape switch
    {
        SpriteShape.Glow => glow,
        SpriteShape.Ring => ring,
        SpriteShape.Coin => coin,
        _ => circle,
    };

    public void Dispose()
    {
        Raylib.UnloadTexture(circle);
        Raylib.UnloadTexture(glow);
        Raylib.UnloadTexture(ring);
        Raylib.UnloadTexture(coin);
    }

    /// <summary>Coverage of a one-pixel-wide edge, <paramref name="inside"/> in texture widths.</summary>
    private static float Edge(float inside) => Math.Clamp(inside * Size + 0.5f, 0f, 1f);

    /// <summary>Grey and coverage of the coin at an offset from its centre: a dark edge so it reads on bright
    /// ground, a raised rim, a face lit from the top left and a pressed inner ring.</summary>
    private static (float Grey, float Alpha) CoinPixel(float dx, float dy)
    {
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        var light = Math.Clamp(0.5f - (dx + dy) * 1.2f, 0f, 1f);
        var grey = distance switch
        {
            > 0.46f => 0.45f,
            > 0.39f => 0.62f + 0.38f * light,
            > 0.29f and < 0.33f => 0.58f + 0.2f * (1f - light),
            _ => 0.8f + 0.2f * light,
        };
        return (grey, Edge(0.5f - distance));
    }

    private static Texture2D Make(Func<float, float> alphaAtDistance) =>
        Make((dx, dy) => (1f, alphaAtDistance(MathF.Sqrt(dx * dx + dy * dy))));

    private static Texture2D Make(Func<float, float, (float Grey, float Alpha)> pixel)
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size - 0.5f;
                var dy = (y + 0.5f) / Size - 0.5f;
                var (grey, alpha) = pixel(dx, dy);
                var level = (byte)(grey * 255f + 0.5f);
                pixels[y * Size + x] = new Color(level, level, level, (byte)(alpha * 255f + 0.5f));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
