namespace Valdry.Platform;

/// <summary>Waits for real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    private double until;

    public void Begin(Time time) => until = time.RealtimeSinceStartup + seconds;

    public bool KeepWaiting(Time time) => time.RealtimeSinceStartup < until;
}
