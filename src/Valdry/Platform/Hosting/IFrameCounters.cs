namespace Valdry.Platform;

/// <summary>The host's measures of a frame: told when the frame begins (before its input is read) and what the
/// scene's own frame cost, in managed bytes on this thread and in stopwatch ticks.</summary>
public interface IFrameCounters
{
    void BeginFrame();

    void EndSceneFrame(long allocatedBytes, long elapsedTicks);
}
