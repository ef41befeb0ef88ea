/*
 * Plain counters summed while a frame is drawn; SceneRenderer.Draw resets them first, so they stay
 * readable until the next frame.
 */
namespace Valdry.Desktop.Rendering;

/// <summary>What the renderer submitted in one frame.</summary>
internal sealed class RenderStats
{
    public int DrawCalls { get; private set; }

    public long Triangles { get; private set; }

    public long Vertices { get; private set; }

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        Vertices = 0;
    }

    public void AddDrawCall() => DrawCalls++;

    /// <summary>
    /// Leaves DrawCalls alone: QuadBatch adds 2 triangles and 4 vertices per quad, but a draw call
    /// only when the texture changes.
    /// </summary>
    public void AddGeometry(long triangles, long vertices)
    {
        Triangles += triangles;
        Vertices += vertices;
    }
}
