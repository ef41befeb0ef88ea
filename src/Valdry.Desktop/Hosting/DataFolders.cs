using Valdry.Tuning;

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

    /// <summary>Where a game under other tuning than the shipped one keeps its data: a folder of its own inside
    /// these, named for the tuning's hash, so such a game never writes the player's progression record.</summary>
    public DataFolders ForTuning(GameTuning tuning)
    {
        var hash = TuningFiles.Hash(tuning);
        if (hash == TuningFiles.DefaultHash)
        {
            return this;
        }

        var folder = "tuning-" + hash[..16];
        return new DataFolders(Path.Combine(SettingsFolder, folder, SettingsFileName), Path.Combine(PersistentDataPath, folder),
            Path.Combine(LogFolder, folder));
    }

    /// <summary>The folder of the settings store, which also holds the lock that keeps it to one game.</summary>
    public string SettingsFolder => Path.GetDirectoryName(SettingsFile)!;

    /// <summary>True when <paramref name="path"/>, links resolved, is one of the data folders or lies inside one.</summary>
    public bool Holds(string path)
    {
        var target = RealPath(path);
        return new[] { SettingsFolder, PersistentDataPath }.Any(folder => IsWithin(target, RealPath(folder)));
    }

    /// <summary>Makes both folders; false, with what could not be made, when the settings folder does not exist
    /// after that. An existing folder the game cannot write in is used read-only (the store says so).</summary>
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
            return Directory.Exists(SettingsFolder);
        }
    }

    /// <summary>An XDG variable counts only when it holds an absolute path.</summary>
    private static string XdgFolder(string variable, string fallback)
    {
        var value = System.Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }

    private static bool IsWithin(string path, string folder)
    {
        var comparison = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.Equals(folder, comparison) || path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, comparison);
    }

    /// <summary>The absolute path with every link along it resolved, as far as the path exists.</summary>
    private static string RealPath(string path, int depth = 0)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            // A loop of links is given up on after a few rounds; the path is then taken as written.
            if (depth < 32 && new FileInfo(next).LinkTarget is { } target)
            {
                next = RealPath(Path.Combine(current, target), depth + 1);
            }

            current = next;
        }

        return current;
    }
}
