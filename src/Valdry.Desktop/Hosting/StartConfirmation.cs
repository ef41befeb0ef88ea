namespace Valdry.Desktop.Hosting;

/// <summary>
/// What a build on trial does once its first frame is done: it tells the install switch it started. Hosts call
/// <see cref="FirstFrameDone"/> after every first frame; it acts once, and only when armed.
/// </summary>
internal static class StartConfirmation
{
    private static Action? pending;

    public static void Arm(Action confirm) => pending = confirm;

    public static void FirstFrameDone()
    {
        var confirm = pending;
        pending = null;
        confirm?.Invoke();
    }
}
