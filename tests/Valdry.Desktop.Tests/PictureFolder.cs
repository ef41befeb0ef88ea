namespace Valdry.Desktop.Tests;

/// <summary>Where the tests leave the pictures they take: screenshots/desktop-tests at the repository root.</summary>
internal static class PictureFolder
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Valdry.sln")))
            {
                return Directory.CreateDirectory(System.IO.Path.Combine(folder.FullName, "screenshots", "desktop-tests")).FullName;
            }
        }

        return Directory.CreateDirectory(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "valdry-screenshots")).FullName;
    }
}
