/*
 * Multiplies tints in unclamped floats and limits them to bytes only on conversion.
 */
namespace Valdry.Desktop.Rendering;

/// <summary>The game's float colours as Raylib's bytes.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(Platform.Color color) => new(
        Byte(color.R),
        Byte(color.G),
        Byte(color.B),
        Byte(color.A));

    public static Platform.Color Multiply(Platform.Color a, Platform.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte Byte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
