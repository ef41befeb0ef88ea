namespace Valdry.Desktop.Rendering;

/// <summary>The game's float colours as Raylib's bytes.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(Platform.Color color) => new(
        Byte(color.r),
        Byte(color.g),
        Byte(color.b),
        Byte(color.a));

    public static Platform.Color Multiply(Platform.Color a, Platform.Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static byte Byte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
