using System.Text;
using Valdry.Updates;

namespace Valdry.Desktop.Install;

/// <summary>
/// <c>valdry --install-desktop-entry</c>: makes an unpacked Linux package show up in the desktop's menus like
/// any installed program. It writes <c>applications/valdry.desktop</c>, starting this package's launcher, and the
/// icon in every size under <c>icons/hicolor</c>, both in the user's XDG data folder. Run again after moving the
/// folder; the icons come from the build that runs, so an update that changes them is picked up the same way.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = "valdry.desktop";
    public const string LauncherName = "valdry";

    public static int Install(TextWriter output, TextWriter error)
    {
        if (!OperatingSystem.IsLinux())
        {
            error.WriteLine("valdry: --install-desktop-entry is for Linux desktops.");
            return 2;
        }

        if (InstallSwitch.Locate(AppContext.BaseDirectory) is not { } place || !File.Exists(Path.Combine(place.Root, LauncherName)))
        {
            error.WriteLine("valdry: --install-desktop-entry needs the game as unpacked from its package (its valdry launcher beside the builds).");
            return 1;
        }

        var dataHome = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } set && Path.IsPathRooted(set)
            ? set
            : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share");
        try
        {
            foreach (var size in IconSet.Sizes)
            {
                var target = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "valdry.png");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(Path.Combine(AppContext.BaseDirectory, IconSet.FolderName, IconSet.PngName(size)), target, overwrite: true);
            }

            var entry = Path.Combine(dataHome, "applications", FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(entry, Text(Path.Combine(place.Root, LauncherName)), new UTF8Encoding(false));
            output.WriteLine($"valdry: menu entry {entry}, icons under {Path.Combine(dataHome, "icons", "hicolor")}");
            return 0;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: could not install the menu entry: {failure.Message}");
            return 1;
        }
    }

    /// <summary>The entry; the launcher's path is quoted as the desktop entry format asks.</summary>
    public static string Text(string launcher)
    {
        var quoted = new StringBuilder("\"");
        foreach (var character in launcher)
        {
            if (character is '"' or '`' or '$' or '\\')
            {
                // Escaped once for the quoting, and the backslash once more for the file's string value.
                quoted.Append(@"\\");
            }

            quoted.Append(character);
        }

        quoted.Append('"');
        return $"""
            [Desktop Entry]
            Type=Application
            Name=Valdry
            GenericName=Arcade runner-shooter
            Comment=Steer your squad down the lane, shoot the gates and beat the bosses.
            Exec={quoted}
            Icon=valdry
            Terminal=false
            Categories=Game;ActionGame;

            """;
    }
}
