using Raylib_cs;
using Valdry.Desktop.Install;

namespace Valdry.Desktop.Hosting;

/// <summary>The window's icon: the game's own (<see cref="IconSet"/>), drawn at start-up.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = IconSet.Draw(Size);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
