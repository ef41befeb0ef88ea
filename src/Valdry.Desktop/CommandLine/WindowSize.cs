/*
 * Turns command-line text into a checked width and height and back, so 540x960 parsed by TryParse
 * prints the same from ToString.
 */
using System.Globalization;

namespace Valdry.Desktop.CommandLine;

/// <summary>A window size in pixels, written WIDTHxHEIGHT on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int Smallest = 64;
    public const int Largest = 16384;

    public static readonly WindowSize Default = new(540, 960);

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only, so a sign or an inner blank fails: "540x960"
        // passes, "540 x960" does not, and "63x960" falls just below Smallest.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || !IsValidSide(width) || !IsValidSide(height))
        {
            return false;
        }

        size = new WindowSize(width, height);
        return true;
    }

    public static bool IsValidSide(int pixels) => pixels is >= Smallest and <= Largest;

    public override string ToString() => $"{Width}x{Height}";
}
