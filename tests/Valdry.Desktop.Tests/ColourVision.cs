using Raylib_cs;

namespace Valdry.Desktop.Tests;

/// <summary>
/// How colours look to eyes without working red or green cones: the full-severity deuteranopia and protanopia
/// matrices of Machado, Oliveira and Fernandes (2009), applied to linear RGB, and the CIE 1976 colour difference
/// between two colours in L*a*b* (about 2.3 is just noticeable; beyond 10 two colours read as different at a glance).
/// </summary>
internal static class ColourVision
{
    public enum Sight
    {
        Normal,
        Deuteranopia,
        Protanopia,
    }

    private static readonly float[,] Deutan =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    private static readonly float[,] Protan =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    /// <summary>Linear RGB as seen with <paramref name="sight"/>, from sRGB.</summary>
    public static (float R, float G, float B) Seen(Platform.Color color, Sight sight)
    {
        var linear = (R: Linear(color.R), G: Linear(color.G), B: Linear(color.B));
        if (sight == Sight.Normal)
        {
            return linear;
        }

        var m = sight == Sight.Deuteranopia ? Deutan : Protan;
        return (Clamp(m[0, 0] * linear.R + m[0, 1] * linear.G + m[0, 2] * linear.B),
            Clamp(m[1, 0] * linear.R + m[1, 1] * linear.G + m[1, 2] * linear.B),
            Clamp(m[2, 0] * linear.R + m[2, 1] * linear.G + m[2, 2] * linear.B));
    }

    public static float Difference(Platform.Color a, Platform.Color b, Sight sight)
    {
        var (l1, a1, b1) = Lab(Seen(a, sight));
        var (l2, a2, b2) = Lab(Seen(b, sight));
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>Writes a copy of a PNG as <paramref name="sight"/> sees it.</summary>
    public static void Simulate(string source, string target, Sight sight)
    {
        var image = Raylib.LoadImage(source);
        try
        {
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var pixel = Raylib.GetImageColor(image, x, y);
                    var (r, g, b) = Seen(new Platform.Color(pixel.R / 255f, pixel.G / 255f, pixel.B / 255f), sight);
                    Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(Byte(r), Byte(g), Byte(b), (byte)255));
                }
            }

            Assert.True(Raylib.ExportImage(image, target), $"could not write {target}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static byte Byte(float linear) => (byte)MathF.Round(Gamma(linear) * 255f);

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    private static float Clamp(float c) => Math.Clamp(c, 0f, 1f);

    private static (float L, float A, float B) Lab((float R, float G, float B) c)
    {
        var x = (0.4124f * c.R + 0.3576f * c.G + 0.1805f * c.B) / 0.95047f;
        var y = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var z = (0.0193f * c.R + 0.1192f * c.G + 0.9505f * c.B) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
