namespace Valdry.Desktop.Hosting;

/// <summary>
/// How a build on trial tells the install switch it works: once it has run <see cref="Proof"/> past its first frame,
/// or when its session closes cleanly after one, whichever comes first. A build that crashes soon after it opens is
/// then still rolled back, and the build before it is kept until then. Hosts call <see cref="FirstFrameDone"/> after
/// every first frame; it acts once, and only when armed.
/// </summary>
internal static class StartConfirmation
{
    /// <summary>How long a build on trial must run before it counts as working.</summary>
    public static readonly TimeSpan Proof = TimeSpan.FromMinutes(1);

    private static Action? pending;
    private static bool firstFrameDone;
    private static Timer? timer;

    public static void Arm(Action confirm) => pending = confirm;

    public static void FirstFrameDone()
    {
        if (firstFrameDone || Volatile.Read(ref pending) is null)
        {
            return;
        }

        firstFrameDone = true;
        timer = new Timer(_ => Confirm(), null, Proof, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The game's session ended with <paramref name="exitStatus"/>: a clean close after a first frame
    /// confirms the build now.</summary>
    public static void SessionEnded(int exitStatus)
    {
        timer?.Dispose();
        if (exitStatus == 0 && firstFrameDone)
        {
            Confirm();
        }
    }

    private static void Confirm() => Interlocked.Exchange(ref pending, null)?.Invoke();
}
