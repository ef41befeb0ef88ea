using Valdry.Platform;

namespace Valdry.Web;

/// <summary>Waits for unscaled frame time: measurements go on while the game is paused, and a headless host's
/// fixed step keeps them reproducible.</summary>
public sealed class UnscaledWait(float seconds) : IYieldInstruction
{
    private double until;

    public void Begin(Time time) => until = time.UnscaledTime + seconds;

    public bool KeepWaiting(Time time) => time.UnscaledTime < until;
}
