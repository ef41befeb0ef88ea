namespace Valdry.Desktop.Tests;

/// <summary>Where the tests leave the pictures they take: screenshots/desktop-tests at the repository root.</summary>
internal static class PictureFolder
{
    public static string Path { get; } = Directory.CreateDirectory(RepositoryFolder.Root is { } root
        ? System.IO.Path.Combine(root, "screenshots", "desktop-tests")
        : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "valdry-screenshots")).FullName;
}
