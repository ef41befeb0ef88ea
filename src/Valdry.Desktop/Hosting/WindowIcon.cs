using Raylib_cs;

namespace Valdry.Desktop.Hosting;

/// <summary>The window's icon, drawn at start-up like every other picture of the game: a gold coin with the squad's
/// green in its middle.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, 30, new Color(214, 140, 20, 255));
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, 25, new Color(255, 204, 51, 255));
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, 14, new Color(40, 150, 70, 255));
        Raylib.ImageDrawRectangle(ref image, Size / 2 - 3, 14, 6, 36, new Color(255, 240, 170, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
