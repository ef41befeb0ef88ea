using Valdry.Platform;
using Valdry.Scene;

namespace Valdry.Desktop.Hosting;

/// <summary>Makes the scene a run plays in, over the player's data folders, and fills it with a preview.</summary>
internal static class SceneFactory
{
    public static GameScene Create(DataFolders folders, ScenePreview preview, ITextMeasurer? measurer = null)
    {
        var scene = new GameScene(new FileSettingsStore(folders.SettingsFile), folders.PersistentDataPath);
        if (measurer is not null)
        {
            scene.TextMeasurer = measurer;
        }

        preview.Build(scene);
        return scene;
    }
}
