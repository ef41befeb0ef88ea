using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Valdry.Desktop.Install;

/// <summary>
/// The game's icon, drawn like every other picture of the game: a gold coin with the squad's green in its
/// middle. <c>valdry icons</c> writes it in the sizes desktops use, and as a macOS .icns; the files are committed
/// under src/Valdry.Desktop/Icons and travel with every build.
/// </summary>
internal static class IconSet
{
    public const string FolderName = "Icons";
    public const string IcnsName = "valdry.icns";

    /// <summary>The sizes the desktops' icon themes look for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The .icns entries, PNG inside, by size.</summary>
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];

    public static string PngName(int size) => $"valdry-{size}.png";

    /// <summary>The icon at <paramref name="size"/> pixels a side; the caller unloads it.</summary>
    public static Image Draw(int size)
    {
        // Drawn on a 64-pixel design, scaled.
        int Scaled(float design) => (int)MathF.Round(design * size / 64f);
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, Scaled(30), new Color(214, 140, 20, 255));
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, Scaled(25), new Color(255, 204, 51, 255));
        Raylib.ImageDrawCircle(ref image, size / 2, size / 2, Scaled(14), new Color(40, 150, 70, 255));
        Raylib.ImageDrawRectangle(ref image, size / 2 - Math.Max(1, Scaled(3)), Scaled(14), Math.Max(2, Scaled(6)), Scaled(36),
            new Color(255, 240, 170, 255));
        return image;
    }

    /// <summary>Writes every size as PNG and the .icns into <paramref name="folder"/>; returns the files written.</summary>
    public static string[] Write(string folder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, PngName(size));
            var image = Draw(size);
            var saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!saved)
            {
                throw new IOException($"could not write {path}");
            }

            written.Add(path);
        }

        var icns = Path.Combine(folder, IcnsName);
        File.WriteAllBytes(icns, Icns(folder));
        written.Add(icns);
        return [.. written];
    }

    /// <summary>The .icns container: "icns", its length, then entries of a type, a length and a PNG, big-endian.</summary>
    private static byte[] Icns(string folder)
    {
        var entries = IcnsEntries.Select(entry => (entry.Type, Png: File.ReadAllBytes(Path.Combine(folder, PngName(entry.Size))))).ToArray();
        var total = 8 + entries.Sum(entry => 8 + entry.Png.Length);
        var icns = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(icns, 0);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(icns, at + 8);
            at += 8 + png.Length;
        }

        return icns;
    }
}
