using Valdry.Platform;

namespace Valdry.Scene;

/// <summary>
/// A scene the host can open by name. <see cref="Build"/> fills an empty scene; <see cref="Describe"/>,
/// when given, writes the one-line state summary printed after a headless run.
/// </summary>
public sealed record ScenePreview(string Name, string Description, Action<GameScene> Build, Func<GameScene, string>? Describe = null)
{
    /// <summary>The line printed after a headless run: the scene's own summary, else its name and frame count.</summary>
    public string Summarize(GameScene scene) =>
        Describe?.Invoke(scene) ?? $"scene {Name}, {scene.Time.FrameCount} frames";
}
