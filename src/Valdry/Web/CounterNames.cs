using Valdry.Platform;

namespace Valdry.Web;

/// <summary>The profiler's names for the counters the profiling tools ask for. A host offers the ones it can
/// measure (see <see cref="Profiler.OfferCounter"/>); the rest are reported unavailable.</summary>
public static class CounterNames
{
    public const string RenderThread = "Render Thread";
    public const string FrameLoop = "Frame Loop";
    public const string AnimationUpdate = "Animation Update";
    public const string AnimationProcess = "Animation Process Animations";
    public const string AnimationGraph = "Animation Process Graph";
    public const string AnimationWrite = "Animation Write Results";
    public const string LateSkinning = "Late Skinned Mesh Update";
    public const string SkinningUpdate = "Mesh Skinning Update";
    public const string Skin = "Skin Mesh";
    public const string SkinMatrices = "Calculate Skin Matrices";
    public const string GpuSkin = "GPU Skinning";
    public const string GpuSkinUnbatched = "GPU Skinning Unbatched";
    public const string GpuBatchedSkin = "GPU Batched Skin";
    public const string Physics = "Physics Simulate";
    public const string SetPass = "SetPass Calls Count";
}
