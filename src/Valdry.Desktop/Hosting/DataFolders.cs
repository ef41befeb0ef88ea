namespace Valdry.Desktop.Hosting;

/// <summary>
/// Where the game keeps the player's data: the settings store file, the folder for other persistent files and
/// the folder of its log. A data folder given on the command line holds all three; otherwise the user's
/// configuration, data and state folders are used (the XDG base directories on Linux). The game keeps no cache.
/// </summary>
internal sealed record DataFolders(string SettingsFile, string PersistentDataPath, string LogFolder)
{
    public const string SettingsFileName = "settings.json";
    private const string AppFolder = "valdry";

    public static DataFolders Resolve(string? dataDirectory)
    {
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            var root = Path.GetFullPath(dataDirectory);
            return new DataFolders(Path.Combine(root, SettingsFileName), Path.Combine(root, "data"), Path.Combine(root, "logs"));
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
            var config = XdgFolder("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
            var data = XdgFolder("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
            var state = XdgFolder("XDG_STATE_HOME", Path.Combine(home, ".local", "state"));
            return new DataFolders(Path.Combine(config, AppFolder, SettingsFileName), Path.Combine(data, AppFolder),
                Path.Combine(state, AppFolder));
        }

        if (OperatingSystem.IsMacOS())
        {
            var library = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), "Library");
            var support = Path.Combine(library, "Application Support", "Valdry");
            return new DataFolders(Path.Combine(support, SettingsFileName), Path.Combine(support, "data"),
                Path.Combine(library, "Logs", "Valdry"));
        }

        var roaming = System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        var local = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        return new DataFolders(Path.Combine(roaming, "Valdry", SettingsFileName), Path.Combine(local, "Valdry"),
            Path.Combine(local, "Valdry", "logs"));
    }

    /// <summary>The folder of the settings store, which also holds the lock that keeps it to one game.</summary>
    public string SettingsFolder => Path.GetDirectoryName(SettingsFile)!;

    /// <summary>Makes both folders; the message says what could not be made.</summary>
    public bool TryCreate(out string? problem)
    {
        try
        {
            Directory.CreateDirectory(SettingsFolder);
            Directory.CreateDirectory(PersistentDataPath);
            problem = null;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = error.Message;
            return false;
        }
    }

    /// <summary>An XDG variable counts only when it holds an absolute path.</summary>
    private static string XdgFolder(string variable, string fallback)
    {
        var value = System.Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }
}
