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
        var folders = DataFolders.Resolve(options.DataDirectory).ForTuning(options.Start.Assembly.Tuning);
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

        // A build on trial runs under the lock its launcher took for it, and holds until it ends.
        DataFolderLock? folderLock = null;
        if (!InstalledStart.FolderHandedOver())
        {
            try
            {
                folderLock = DataFolderLock.TryAcquire(folders.SettingsFolder);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // A folder the game cannot write needs no lock: the store reads it and saves nothing, and says so.
                if (FolderProbe.CanWrite(folders.SettingsFolder, out _))
                {
                    error.WriteLine($"valdry: cannot use the data folder: {failure.Message}");
                    return DesktopCommandLine.UsageError;
                }
            }

            if (folderLock is null && FolderProbe.CanWrite(folders.SettingsFolder, out _))
            {
                error.WriteLine($"valdry: another copy of the game is already using the data folder {folders.SettingsFolder}; close it first, or start this one with another --data-dir.");
                return FolderInUse;
            }
        }

        using (folderLock)
        {
            // A build on trial carries on its launcher's log, which lets go of the file while it runs.
            var handedOver = InstalledStart.FolderHandedOver();
            OpenLogFile(log, folders, afresh: !handedOver, error);
            if (InstalledStart.Prepare(folders, error) is { } trial)
            {
                log.CloseFile();
                if (InstalledStart.RunTrial(trial) is { } trialStatus)
                {
                    return trialStatus;
                }

                OpenLogFile(log, folders, afresh: false, error);
            }

            UseUpdateServer(options);
            using var records = QaRecords.Open(options, folders, output, error, out var qaOptions);
            if (qaOptions is null)
            {
                return DesktopCommandLine.UsageError;
            }

            var status = Start(qaOptions, folders, output, error);
            StartConfirmation.SessionEnded(status);
            return status;
        }
    }

    /// <summary>A log that cannot be written costs the log, not the game.</summary>
    private static void OpenLogFile(GameLog log, DataFolders folders, bool afresh, TextWriter error)
    {
        try
        {
            log.OpenFile(folders.LogFolder, afresh);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: no log file: {failure.Message}");
        }
    }

    /// <summary>Runs the session; a session whose last progress did not reach the disk (a full disk, say) says
    /// so and ends with status 1, whatever it would have ended with.</summary>
    private static int Start(DesktopOptions options, DataFolders folders, TextWriter output, TextWriter error)
    {
        // A replay brings its own store and leaves the data folder alone.
        using var store = options.ReplayPath is null ? new BackgroundSettingsStore(new FileSettingsStore(folders.SettingsFile)) : null;
        var status = options.Headless
            ? HeadlessRunner.Run(options, folders, store, output, error)
            : new WindowHost(options, folders, store, output, error).Run();
        if (store is not null && !store.FlushAll())
        {
            error.WriteLine($"valdry: the last progress could not be saved to {folders.SettingsFile}; it is lost.");
            return 1;
        }

        return status;
    }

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
