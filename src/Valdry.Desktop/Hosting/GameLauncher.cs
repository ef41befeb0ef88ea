using Valdry.Desktop.CommandLine;
using Valdry.Desktop.Diagnostics;
using Valdry.Platform;
using Valdry.Updates;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// Starts what the options ask for: a headless run or the game in a window. One game at a time uses a data
/// folder: a second copy on the same folder says so and ends with <see cref="FolderInUse"/> before it reads or
/// writes anything there.
/// </summary>
internal static class GameLauncher
{
    public const int FolderInUse = 1;

    public static int Launch(DesktopOptions options, GameLog log, TextWriter output, TextWriter error)
    {
        var folders = DataFolders.Resolve(options.DataDirectory);
        CrashReport.DataFolder = folders.PersistentDataPath;
        if (options.ReplayPath is not null)
        {
            // A replay brings its own progression record and saves nothing, so it never needs the folder.
            return Start(options, folders, output, error);
        }

        if (!folders.TryCreate(out var problem))
        {
            error.WriteLine($"valdry: cannot use the data folder: {problem}");
            return DesktopCommandLine.UsageError;
        }

        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(folders.SettingsFolder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: cannot use the data folder: {failure.Message}");
            return DesktopCommandLine.UsageError;
        }

        if (folderLock is null)
        {
            error.WriteLine($"valdry: another copy of the game is already using the data folder {folders.SettingsFolder}; close it first, or start this one with another --data-dir.");
            return FolderInUse;
        }

        string? trial;
        using (folderLock)
        {
            OpenLogFile(log, folders, error);
            trial = InstalledStart.Prepare(folders, error);
            if (trial is null)
            {
                UseUpdateServer(options);
                using var records = QaRecords.Open(options, output, error, out var qaOptions);
                return qaOptions is null ? DesktopCommandLine.UsageError : Start(qaOptions, folders, output, error);
            }
        }

        // The new build takes the data folder over, so this one lets go of it first.
        return InstalledStart.RunTrial(trial, Path.GetFileName(Path.GetDirectoryName(trial)!));
    }

    /// <summary>A log that cannot be written costs the log, not the game.</summary>
    private static void OpenLogFile(GameLog log, DataFolders folders, TextWriter error)
    {
        try
        {
            log.OpenFile(folders.LogFolder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: no log file: {failure.Message}");
        }
    }

    private static int Start(DesktopOptions options, DataFolders folders, TextWriter output, TextWriter error) => options.Headless
        ? HeadlessRunner.Run(options, folders, output, error)
        : new WindowHost(options, folders, output, error).Run();

    /// <summary>Puts the command line's update server in force before any update flow starts.</summary>
    private static void UseUpdateServer(DesktopOptions options)
    {
        if (options.UpdateOrigin is not { } origin)
        {
            return;
        }

        if (options.UpdateCertificate is { } certificate)
        {
            UpdateSettings.OverrideLocalServer(origin, certificate);
        }
        else
        {
            UpdateSettings.OverrideOrigin(origin);
        }
    }
}
