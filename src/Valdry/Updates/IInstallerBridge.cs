namespace Valdry.Updates;

/// <summary>
/// The platform side that knows the installed build and can install a package. Any failure of a call is thrown
/// and counts as the call failing.
/// </summary>
public interface IInstallerBridge
{
    /// <summary>Answer of <see cref="Install"/> when the player must first allow installs in the system settings.</summary>
    const string PermissionNeeded = "permission";

    /// <summary>The installed build's number, on the manifests' <c>versionCode</c> scale; 0 or less: never update.</summary>
    int InstalledVersionCode();

    /// <summary>
    /// Called on a worker thread before the package described by these values is downloaded: a bridge that can
    /// tell already that it would refuse the package throws here, so no download is spent on it.
    /// </summary>
    void BeforeDownload(string sha256, int versionCode, long size)
    {
    }

    /// <summary>
    /// Checks the package at <paramref name="path"/> against what it is given and hands it to the installer.
    /// Returns <see cref="PermissionNeeded"/> when installs are not allowed yet, any other text once the package
    /// is handed over. Called on a worker thread.
    /// </summary>
    string Install(string path, string sha256, string certificateSha256, int versionCode, long size);
}
