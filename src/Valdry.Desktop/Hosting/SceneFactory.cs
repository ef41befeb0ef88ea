using Valdry.Platform;
using Valdry.Scene;

namespace Valdry.Desktop.Hosting;

/// <summary>Makes the scene a run plays in, over the player's data folders, and opens a catalogue entry in it.</summary>
internal static class SceneFactory
{
    public static (GameScene Scene, ISceneHandle Handle) Create(DataFolders folders, SceneEntry entry, SceneStart start, ITextMeasurer? measurer = null)
    {
        var scene = NewScene(folders, measurer);
        return (scene, entry.Open(scene, start));
    }

    public static GameScene NewScene(DataFolders folders, ITextMeasurer? measurer = null)
    {
        var scene = new GameScene(new FileSettingsStore(folders.SettingsFile), folders.PersistentDataPath);
        if (measurer is not null)
        {
            scene.TextMeasurer = measurer;
        }

        return scene;
    }
}
