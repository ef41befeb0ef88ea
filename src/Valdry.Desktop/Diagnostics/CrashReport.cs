using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Valdry.Desktop.Diagnostics;

/// <summary>
/// What an unhandled exception leaves behind: a short text file in the data folder's <c>crash/</c> (the version,
/// the platform, the exception and the last lines of the log) and one line on standard error saying where it is.
/// Nothing is sent anywhere; the player decides whether to pass it on. A report names no file outside the data
/// folder and no address: those are cut to a file name or a placeholder, since the log and the stack can hold
/// them (the update server's address, where the game was installed or built).
/// </summary>
internal static partial class CrashReport
{
    public const string FolderName = "crash";

    private static GameLog? log;
    private static TextWriter error = TextWriter.Null;

    /// <summary>The folder for other saved files, once the command line has named it.</summary>
    public static string? DataFolder { get; set; }

    public static void Install(GameLog gameLog, TextWriter standardError)
    {
        log = gameLog;
        error = standardError;
        AppDomain.CurrentDomain.UnhandledException += (_, crash) => Write(crash.ExceptionObject);
    }

    /// <summary>Writes the report for <paramref name="failure"/> and returns its path, or null when it could not be written.</summary>
    public static string? Write(object failure)
    {
        if (DataFolder is not { } data)
        {
            error.WriteLine("valdry: the game crashed before it knew its data folder, so no report was written.");
            return null;
        }

        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, FolderName)).FullName;
            var now = DateTime.UtcNow;
            var path = Path.Combine(folder, $"crash-{now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.txt");
            File.WriteAllText(path, Text(failure, log?.Tail() ?? [], Path.GetFullPath(data), now), new UTF8Encoding(false));
            error.WriteLine($"valdry: the game crashed; a report for the developers is in {path} (nothing was sent anywhere).");
            return path;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: the game crashed, and its report could not be written: {problem.Message}");
            return null;
        }
    }

    internal static string Text(object failure, IEnumerable<string> logLines, string dataFolder, DateTime time)
    {
        var text = new StringBuilder()
            .AppendLine("Valdry crash report")
            .AppendLine(CultureInfo.InvariantCulture, $"version: {BuildVersion.Name} (version code {Updates.UpdateSettings.Build.VersionCode})")
            .AppendLine(CultureInfo.InvariantCulture, $"platform: {RuntimeInformation.RuntimeIdentifier}")
            .AppendLine(CultureInfo.InvariantCulture, $"time: {time.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)}")
            .AppendLine("exception:")
            .AppendLine(Scrub(failure.ToString() ?? "", dataFolder))
            .AppendLine(CultureInfo.InvariantCulture, $"last {GameLog.TailLines} log lines:");
        foreach (var line in logLines)
        {
            text.AppendLine(Scrub(line, dataFolder));
        }

        return text.ToString();
    }

    /// <summary>Addresses become a placeholder, and paths outside the data folder their file name.</summary>
    internal static string Scrub(string text, string dataFolder)
    {
        text = Address().Replace(text, "<address>");
        return AbsolutePath().Replace(text, match => match.Value == dataFolder
            || match.Value.StartsWith(dataFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? match.Value
            : LastPart(match.Value));
    }

    private static string LastPart(string path) => path.TrimEnd('/', '\\').Split('/', '\\')[^1];

    /// <summary>A URL, or an IPv4 address with or without a port.</summary>
    [GeneratedRegex(@"[a-zA-Z][a-zA-Z0-9+.-]*://[^\s'""()]+|\b\d{1,3}(?:\.\d{1,3}){3}(?::\d+)?\b")]
    private static partial Regex Address();

    /// <summary>An absolute path, Unix or Windows: up to the first blank, quote, bracket or colon after it.</summary>
    [GeneratedRegex(@"(?<![\w.:/\\])(?:/|[A-Za-z]:\\)[^\s'""()<>:;,]*")]
    private static partial Regex AbsolutePath();
}
