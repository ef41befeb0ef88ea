using Valdry.Core;
using Valdry.Desktop.CommandLine;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Desktop.Hosting;

/// <summary>
/// The host's side of <c>--record</c> and <c>--replay</c>: opens the scene for either, and gives the frame
/// driver the recorder or the replayer, which write each frame's input and step down or put the recorded ones in
/// their place.
/// </summary>
internal sealed class SessionTape
{
    private readonly RunRecorder? recorder;
    private readonly RunReplayer? replayer;
    private readonly string? path;

    private SessionTape(RunRecorder? recorder, RunReplayer? replayer, string? path)
    {
        this.recorder = recorder;
        this.replayer = replayer;
        this.path = path;
    }

    /// <summary>Recording or replaying: the update prompt stays away, as it would hold the game still for as
    /// long as nobody answered, which no recording keeps.</summary>
    public bool Taping => recorder is not null || replayer is not null;

    /// <summary>The scene the options ask for, with its tape; null when the recording to replay cannot be read
    /// (said on <paramref name="error"/>).</summary>
    public static (GameScene Scene, ISceneHandle Handle, SessionTape Tape)? Open(DesktopOptions options, DataFolders folders, RunStart start,
        TextWriter error, ITextMeasurer? measurer = null, ISettingsStore? store = null)
    {
        if (options.ReplayPath is { } replayPath)
        {
            RunRecording recording;
            try
            {
                recording = RunRecording.Load(replayPath);
            }
            catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or FormatException)
            {
                error.WriteLine($"valdry: cannot replay {replayPath}: {problem.Message}");
                return null;
            }

            if (GameReplay.TuningMismatch(recording, start.Assembly.Tuning) is { } mismatch)
            {
                error.WriteLine($"valdry: cannot replay {replayPath}: {mismatch}.");
                return null;
            }

            var (replayScene, entry, replayer) = GameReplay.OpenReplay(recording, start, measurer);
            return (replayScene, entry, new SessionTape(null, replayer, replayPath));
        }

        if (options.RecordPath is { } recordPath)
        {
            var scene = SceneFactory.NewScene(store, folders, measurer);
            var (entry, recorder) = GameReplay.OpenRecording(scene, start);
            return (scene, entry, new SessionTape(recorder, null, recordPath));
        }

        var (plainScene, handle) = SceneFactory.Create(store ?? new FileSettingsStore(folders.SettingsFile), folders, options.Preview, start, measurer);
        return (plainScene, handle, new SessionTape(null, null, null));
    }

    /// <summary>What the frame driver hands each frame's input and step to: the recorder or the replayer, or
    /// nothing for a plain session.</summary>
    public IFrameTape? Frames => (IFrameTape?)recorder ?? replayer;

    /// <summary>Saves the recording or reports the replay; the exit status: 1 when a replay differed or a
    /// recording could not be written.</summary>
    public int Finish(string summary, TextWriter output, TextWriter error)
    {
        if (replayer is not null)
        {
            replayer.Finish();
            output.WriteLine(replayer.Report());
            return replayer.Matched ? 0 : 1;
        }

        if (recorder is null)
        {
            return 0;
        }

        var recording = recorder.Finish(summary);
        try
        {
            recording.Save(path!);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"valdry: cannot write the recording {path}: {problem.Message}");
            return 1;
        }

        output.WriteLine($"recorded {recording.FrameCount} frames and {recording.Syncs.Count} sync points to {path}");
        return 0;
    }
}
