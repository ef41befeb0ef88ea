using Valdry.Platform;

namespace Valdry.Core;

/// <summary>
/// Writes a session down as it is played: the host hands it each frame's input and step before the frame runs
/// (<see cref="BeginFrame"/>) and calls <see cref="EndFrame"/> once it has; after every whole second of run time
/// it notes the run's sync state.
/// </summary>
public sealed class RunRecorder : IFrameTape
{
    private readonly GameDirector director;
    private int frame;
    private int lastSecond;

    public RunRecorder(GameDirector director, ReplayHeader header)
    {
        this.director = director;
        Recording = new RunRecording(header);
    }

    public RunRecording Recording { get; }

    public bool BeginFrame(Input input, ref float dt)
    {
        var captured = InputFrame.Capture(input);
        var frames = Recording.Frames;
        if (frames.Count > 0 && frames[^1].Input == captured && BitConverter.SingleToInt32Bits(frames[^1].Dt) == BitConverter.SingleToInt32Bits(dt))
        {
            frames[^1] = frames[^1] with { Count = frames[^1].Count + 1 };
        }
        else
        {
            frames.Add(new ReplayFrames(captured, dt, 1));
        }

        return true;
    }

    public void EndFrame()
    {
        if (ReplaySeconds.Passed(director, ref lastSecond) is { } second)
        {
            Recording.Syncs.Add(new SyncPoint(frame, second, RunSync.Capture(director)));
        }

        frame++;
    }

    /// <summary>Closes the recording with the final state and the scene's summary line.</summary>
    public RunRecording Finish(string summary)
    {
        Recording.End = new SyncPoint(frame, -1, RunSync.Capture(director));
        Recording.Summary = summary;
        return Recording;
    }
}
