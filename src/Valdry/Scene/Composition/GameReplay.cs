using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>
/// Opens the game to be recorded or replayed. A run is a pure function of its level, its enemy seed, the
/// progression record at its start and each frame's input, so that is what a recording starts with.
/// </summary>
public static class GameReplay
{
    /// <summary>The game over the scene's own store, with a fixed seed (drawn here when none is asked for).</summary>
    public static (GameEntry Entry, RunRecorder Recorder) OpenRecording(GameScene scene, RunStart start)
    {
        var seed = start.Seed ?? Random.Shared.Next();
        var progression = scene.Settings.GetString(PrefsProgressionStore.Key);
        var entry = GameEntry.Open(scene, start with { Seed = seed });
        var director = entry.Run.Director;
        var tuning = TuningFiles.Hash(start.Assembly.Tuning);
        var header = new ReplayHeader(director.SelectedLevel, seed, start.Play, progression, tuning == TuningFiles.DefaultHash ? null : tuning);
        return (entry, new RunRecorder(director, header));
    }

    /// <summary>Why <paramref name="recording"/> cannot be played under <paramref name="tuning"/>, or null when it
    /// was recorded under the same numbers.</summary>
    public static string? TuningMismatch(RunRecording recording, GameTuning tuning)
    {
        var recorded = recording.Header.Tuning ?? TuningFiles.DefaultHash;
        var given = TuningFiles.Hash(tuning);
        if (recorded == given)
        {
            return null;
        }

        return recording.Header.Tuning is null
            ? "it was recorded under the game's own tuning; replay it without --tuning"
            : $"it was recorded under tuning {recorded}, not {given}; replay it with the --tuning folder it was recorded with";
    }

    /// <summary>A scene of its own over a store that holds only the recorded progression record, so a replay never
    /// reads or writes the player's.</summary>
    public static (GameScene Scene, GameEntry Entry, RunReplayer Replayer) OpenReplay(RunRecording recording, RunStart? start = null,
        ITextMeasurer? measurer = null)
    {
        var header = recording.Header;
        var store = new MemorySettingsStore();
        if (header.Progression.Length > 0)
        {
            store.SetString(PrefsProgressionStore.Key, header.Progression);
        }

        var scene = new GameScene(store);
        if (measurer is not null)
        {
            scene.TextMeasurer = measurer;
        }

        var entry = GameEntry.Open(scene, (start ?? new RunStart()) with { Play = header.Play, Level = header.Level, Seed = header.Seed });
        return (scene, entry, new RunReplayer(recording, entry.Run.Director));
    }
}
