using Valdry.Platform;

namespace Valdry.Core;

/// <summary>
/// Plays a recording back: before each frame it puts the recorded input into the scene's input and gives the
/// recorded step (<see cref="BeginFrame"/>); after it (<see cref="EndFrame"/>) it checks the sync points
/// recorded for that frame and keeps the first that differs. The host keeps going to the end either way.
/// </summary>
public sealed class RunReplayer : IFrameTape
{
    private readonly RunRecording recording;
    private readonly GameDirector director;
    private int block;
    private int inBlock;
    private int frame;
    private int nextSync;

    public RunReplayer(RunRecording recording, GameDirector director)
    {
        this.recording = recording;
        this.director = director;
    }

    public int FramesPlayed => frame;

    public int SyncsChecked { get; private set; }

    public ReplayDivergence? Divergence { get; private set; }

    public SyncState? FinalState { get; private set; }

    public bool Matched => Divergence is null && FinalState is not null;

    /// <summary>The next frame's input and step; false once the recording is played out.</summary>
    public bool BeginFrame(Input input, ref float dt)
    {
        var frames = recording.Frames;
        if (block >= frames.Count)
        {
            return false;
        }

        frames[block].Input.Apply(input);
        dt = frames[block].Dt;
        if (++inBlock >= frames[block].Count)
        {
            block++;
            inBlock = 0;
        }

        return true;
    }

    public void EndFrame()
    {
        var syncs = recording.Syncs;
        for (; nextSync < syncs.Count && syncs[nextSync].Frame <= frame; nextSync++)
        {
            var recorded = syncs[nextSync];
            if (recorded.Frame == frame)
            {
                Compare(recorded.Second, recorded.State);
            }
        }

        frame++;
    }

    /// <summary>Checks the final state; call once the recording is played out.</summary>
    public void Finish()
    {
        var state = RunSync.Capture(director);
        FinalState = state;
        if (recording.End is { } end)
        {
            if (end.Frame != frame)
            {
                Divergence ??= new ReplayDivergence(-1, frame, ["frame count"], end.State, state);
            }
            else if (state.Hash != end.State.Hash)
            {
                Divergence ??= new ReplayDivergence(-1, frame, end.State.Differences(state), end.State, state);
            }
        }
    }

    /// <summary>Plays the rest of the recording through <paramref name="driver"/> at the recorded steps, with no
    /// window, and checks the end.</summary>
    public void PlayOut(FrameDriver driver)
    {
        driver.Tape = this;
        while (driver.RunFrame())
        {
        }

        Finish();
    }

    public string Report()
    {
        if (Divergence is { } divergence)
        {
            return $"replay: {divergence}";
        }

        var hash = FinalState is { } state ? SyncState.Hex(state.Hash) : "none";
        return $"replay: {frame} frames, the same state at all {SyncsChecked} seconds checked and at the end (hash {hash})";
    }

    private void Compare(int second, SyncState recorded)
    {
        var state = RunSync.Capture(director);
        SyncsChecked++;
        // Only the first difference counts: later ones follow from it.
        if (Divergence is null && state.Hash != recorded.Hash)
        {
            Divergence = new ReplayDivergence(second, frame, recorded.Differences(state), recorded, state);
        }
    }
}
