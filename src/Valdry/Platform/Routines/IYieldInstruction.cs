namespace Valdry.Platform;

/// <summary>Something a routine can yield to wait for; it is asked once a frame.</summary>
public interface IYieldInstruction
{
    /// <summary>Called once when the routine yields this instruction.</summary>
    void Begin(Time time);

    bool KeepWaiting(Time time);
}
