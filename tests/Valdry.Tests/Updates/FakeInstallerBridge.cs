/*
 * Gives update tests an installer whose answers, failures and timing they control through public
 * fields, while it records each call for later checks.
 */
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>An installer bridge that records its calls and answers as told.</summary>
public sealed class FakeInstallerBridge : IInstallerBridge
{
    /// <summary>
    /// Guards the list, because Install may run on another thread while the test reads it.
    /// </summary>
    private readonly object gate = new();
    private readonly List<(string Path, string Sha256, string Certificate, int VersionCode, long Size)> installs = [];

    public int installedVersionCode = 5;
    public bool failInstalledVersionCode;
    public string answer = "handed over";
    public bool failInstall;

    /// <summary>Install waits for this, so a test can look at the prompt while the installer works.</summary>
    public readonly ManualResetEventSlim released = new(initialState: true);

    public int InstalledVersionCodeCalls { get; private set; }

    public int? InstallThread { get; private set; }

    public IReadOnlyList<(string Path, string Sha256, string Certificate, int VersionCode, long Size)> Installs
    {
        get
        {
            lock (gate)
            {
                // A copy is returned, so the caller can enumerate it while Install adds more.
                return [.. installs];
            }
        }
    }

    public int InstalledVersionCode()
    {
        // Counted before the possible throw, so failed calls are included.
        InstalledVersionCodeCalls++;
        return failInstalledVersionCode ? throw new InvalidOperationException("bridge broke") : installedVersionCode;
    }

    public string Install(string path, string sha256, string certificateSha256, int versionCode, long size)
    {
        // The call is recorded before the wait, and the lock is released first, so a test can read
        // Installs while Install is still blocked.
        lock (gate)
        {
            installs.Add((path, sha256, certificateSha256, versionCode, size));
            InstallThread = Environment.CurrentManagedThreadId;
        }

        // The wait ends after ten seconds even if nobody sets the event, and Install then answers
        // as usual.
        released.Wait(TimeSpan.FromSeconds(10));
        return failInstall ? throw new IOException("installer refused") : answer;
    }
}
