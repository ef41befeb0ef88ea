using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Scene.Composition;

/// <summary>
/// Opens the game to be recorded or replayed. A run is a pure function of its level, its enemy seed, the
/// progression record at its start and each frame's input, so that is what a recording starts with.
/// </summary>
public static class GameReplay
{
    /// <summary>The game over the scene's own store, with a fixed seed (drawn here when none is asked for).</summary>
    public static (GameEntry Entry, RunRecorder Recorder) OpenRecording(GameScene scene, SceneStart start)
    {
        var seed = start.Seed ?? Random.Shared.Next();
        var progression = scene.Settings.GetString(PrefsProgressionStore.Key);
        var entry = GameEntry.Open(scene, start with { Seed = seed });
        var director = entry.Run.Director;
        return (entry, new RunRecorder(director, new ReplayHeader(director.SelectedLevel, seed, start.Play, progression)));
    }

    /// <summary>A scene of its own over a store that holds only the recorded progression record, so a replay never
    /// reads or writes the player's.</summary>
    public static (GameScene Scene, GameEntry Entry, RunReplayer Replayer) OpenReplay(RunRecording recording, SceneStart? start = null,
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

        var entry = GameEntry.Open(scene, (start ?? new SceneStart()) with { Play = header.Play, Level = header.Level, Seed = header.Seed });
        return (scene, entry, new RunReplayer(recording, entry.Run.Director));
    }
}
