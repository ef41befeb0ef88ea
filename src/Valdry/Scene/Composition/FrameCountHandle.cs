using Valdry.Platform;

namespace Valdry.Scene.Composition;

/// <summary>The handle of a scene with no state worth summing up: its name and how many frames it ran.</summary>
public sealed class FrameCountHandle(string name, GameScene scene) : ISceneHandle
{
    public string Summary() => $"scene {name}, {scene.Time.FrameCount} frames";
}
