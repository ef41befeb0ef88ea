namespace Valdry.Platform;

/// <summary>Waits for scaled game time: it stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private double until;

    public void Begin(Time time) => until = time.ScaledTime + seconds;

    public bool KeepWaiting(Time time) => time.ScaledTime < until;
}
