using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Valdry.Updates;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// The start of an installed game (<see cref="InstallSwitch"/>'s layout): applies a staged update or goes back
/// from one that never confirmed, and runs a build on trial as a child, which confirms itself once it has shown
/// it works (<see cref="StartConfirmation"/>). The launcher keeps the data folder locked for the child until the
/// child ends, so no other start can come between them. A game run from anywhere else starts as it is.
/// </summary>
internal static partial class InstalledStart
{
    /// <summary>Set for a build started on trial; holds its version code.</summary>
    public const string TrialVariable = "VALDRY_TRIAL_VERSION";

    /// <summary>Set for a build started on trial; holds the process id of the launcher holding its data folder's lock.</summary>
    public const string LockHolderVariable = "VALDRY_FOLDER_LOCK_HOLDER";

    /// <summary>The build to run on trial instead of this one: where it is and the switch it reports to.</summary>
    public sealed record Trial(InstallSwitch Install, int Version, string Executable);

    /// <summary>True for a build on trial whose launcher, its parent, holds the data folder's lock for it.</summary>
    public static bool FolderHandedOver() =>
        System.Environment.GetEnvironmentVariable(TrialVariable) is not null
        && int.TryParse(System.Environment.GetEnvironmentVariable(LockHolderVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var holder)
        && holder == ParentProcessId();

    /// <summary>
    /// Called with the data folder locked. Returns the build on trial that must run instead of this one, or null
    /// when this one runs (a trial build arms its confirmation here).
    /// </summary>
    public static Trial? Prepare(DataFolders folders, TextWriter error)
    {
        if (InstallSwitch.Locate(AppContext.BaseDirectory) is not { } place)
        {
            return null;
        }

        var install = new InstallSwitch(place.Root, DesktopInstallerBridge.ReadyFolder(folders.PersistentDataPath),
            UpdateSettings.Build.PublicKey, error);
        if (System.Environment.GetEnvironmentVariable(TrialVariable) == place.Version.ToString(CultureInfo.InvariantCulture))
        {
            StartConfirmation.Arm(() => install.Confirm(place.Version));
            return null;
        }

        try
        {
            var choice = install.Choose(place.Version);
            return choice.IsTrial
                ? new Trial(install, choice.Version, Path.Combine(install.VersionFolder(choice.Version), InstallSwitch.ExecutableName))
                : null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or FormatException)
        {
            // This build is whole and was started; whatever the switch tripped on, it can still run.
            error.WriteLine($"valdry: the update switch failed: {failure.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs the build on trial with this start's arguments and streams, and returns its exit status; null when it
    /// could not be started at all (another platform's build, say), which counts as a failed build: the switch goes
    /// back and this build runs instead. Call it with the data folder still locked.
    /// </summary>
    public static int? RunTrial(Trial trial)
    {
        var start = new ProcessStartInfo(trial.Executable) { UseShellExecute = false };
        foreach (var argument in System.Environment.GetCommandLineArgs().Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[TrialVariable] = trial.Version.ToString(CultureInfo.InvariantCulture);
        start.Environment[LockHolderVariable] = System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        Process child;
        try
        {
            child = Process.Start(start) ?? throw new Win32Exception($"could not start {trial.Executable}");
        }
        catch (Win32Exception failure)
        {
            trial.Install.Fail(trial.Version, failure.Message);
            return null;
        }

        using (child)
        {
            child.WaitForExit();
            trial.Install.TrialEnded(trial.Version, child.ExitCode);
            return child.ExitCode;
        }
    }

    private static int ParentProcessId()
    {
        if (OperatingSystem.IsWindows())
        {
            // No parent id to ask for here: the holder must at least be a live process.
            var holder = int.Parse(System.Environment.GetEnvironmentVariable(LockHolderVariable)!, CultureInfo.InvariantCulture);
            try
            {
                using var process = Process.GetProcessById(holder);
                return process.HasExited ? -1 : holder;
            }
            catch (ArgumentException)
            {
                return -1;
            }
        }

        return GetParentProcessId();
    }

    [LibraryImport("libc", EntryPoint = "getppid")]
    private static partial int GetParentProcessId();
}
