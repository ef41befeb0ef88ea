namespace Valdry.Desktop.Tests;

/// <summary>The checkout the tests were built in: the nearest folder above them that holds Valdry.sln.</summary>
internal static class RepositoryFolder
{
    public static string? Root { get; } = Find();

    private static string? Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Valdry.sln")))
            {
                return folder.FullName;
            }
        }

        return null;
    }
}
