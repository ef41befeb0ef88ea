using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Scene;

/// <summary>A scene the host can open by name: <see cref="Open"/> fills an empty scene and returns its handle.</summary>
public sealed record SceneEntry(string Name, string Description, Func<GameScene, RunStart, ISceneHandle> Open);
