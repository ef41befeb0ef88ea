using System.Globalization;
using Valdry.Desktop.CommandLine;
using Valdry.Platform;

namespace Valdry.Desktop.Hosting;

/// <summary>Where the window stood and how large it was when the game last closed, kept in the settings store so
/// that the next launch opens it the same way.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string Key = "Valdry.Window.v1";

    public WindowSize Size => new(Width, Height);

    /// <summary>The kept placement, or null when there is none or it cannot be read or trusted.</summary>
    public static WindowPlacement? Load(ISettingsStore store)
    {
        var parts = store.GetString(Key).Split(' ');
        if (parts.Length != 4)
        {
            return null;
        }

        var numbers = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        var placement = new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3]);
        return WindowSize.IsValidSide(placement.Width) && WindowSize.IsValidSide(placement.Height) ? placement : null;
    }

    public void Save(ISettingsStore store)
    {
        store.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}"));
        store.Save();
    }
}
