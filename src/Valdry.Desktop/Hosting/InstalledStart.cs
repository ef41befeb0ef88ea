using System.Diagnostics;
using System.Globalization;
using Valdry.Updates;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// The start of an installed game (<see cref="InstallSwitch"/>'s layout): applies a staged update or goes back
/// from one that never confirmed, and runs a build on trial as a child, which confirms itself after its first
/// frame. A game run from anywhere else starts as it is.
/// </summary>
internal static class InstalledStart
{
    /// <summary>Set for a build started on trial; holds its version code.</summary>
    public const string TrialVariable = "VALDRY_TRIAL_VERSION";

    /// <summary>
    /// Called with the data folder locked. Returns the build on trial that must run instead of this one, or null
    /// when this one runs (a trial build arms its confirmation here).
    /// </summary>
    public static string? Prepare(DataFolders folders, TextWriter error)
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
            return choice.IsTrial ? Path.Combine(install.VersionFolder(choice.Version), InstallSwitch.ExecutableName) : null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or FormatException)
        {
            // This build is whole and was started; whatever the switch tripped on, it can still run.
            error.WriteLine($"valdry: the update switch failed: {failure.Message}");
            return null;
        }
    }

    /// <summary>Runs the build on trial with this start's arguments and streams, and returns its exit status.</summary>
    public static int RunTrial(string executable, string version)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        foreach (var argument in System.Environment.GetCommandLineArgs().Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[TrialVariable] = version;
        using var child = Process.Start(start) ?? throw new IOException($"could not start {executable}");
        child.WaitForExit();
        return child.ExitCode;
    }
}
