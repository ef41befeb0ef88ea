using Valdry.Platform;
using Valdry.Scene;
using Valdry.Scene.Composition;

namespace Valdry.Desktop.Hosting;

/// <summary>Makes the scene a run plays in, over the player's data folders, and opens a catalogue entry in it.</summary>
internal static class SceneFactory
{
    public static (GameScene Scene, ISceneHandle Handle) Create(ISettingsStore store, DataFolders folders, SceneEntry entry, RunStart start,
        ITextMeasurer? measurer = null)
    {
        var scene = NewScene(store, folders, measurer);
        return (scene, entry.Open(scene, start));
    }

    /// <summary>An empty scene over <paramref name="store"/>, or over the data folders' store when none is given.</summary>
    public static GameScene NewScene(ISettingsStore? store, DataFolders folders, ITextMeasurer? measurer = null)
    {
        var scene = new GameScene(store ?? new FileSettingsStore(folders.SettingsFile), folders.PersistentDataPath);
        if (measurer is not null)
        {
            scene.TextMeasurer = measurer;
        }

        return scene;
    }
}
