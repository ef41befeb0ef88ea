using System.Numerics;

namespace Valdry.Platform;

/// <summary>A straight segment between two world points, tapering from one width and colour to the other.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3 start;
    public Vector3 end;
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>Scales both widths.</summary>
    public float widthMultiplier = 1f;

    /// <summary>Width of a soft glow around the line, as a multiple of its width; 0 draws none. Makes thin bright
    /// lines (tracers) readable from afar.</summary>
    public float haloScale;

    public void SetPositions(Vector3 from, Vector3 to)
    {
        start = from;
        end = to;
    }

    public override Bounds Bounds
    {
        get
        {
            var pad = new Vector3(MathF.Max(startWidth, endWidth) * widthMultiplier * MathF.Max(haloScale, 1f) * 0.5f);
            return Bounds.FromMinMax(Vector3.Min(start, end) - pad, Vector3.Max(start, end) + pad);
        }
    }
}
