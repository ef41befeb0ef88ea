using System.Numerics;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Picks, once a frame per body, whether its small parts are drawn: not while the body stands fewer than
/// <see cref="LeaveOutBelowPixels"/> pixels tall on screen (or behind the camera), and again only once it is
/// <see cref="BringBackAbovePixels"/> tall, so that a body near the threshold keeps one level. A far horde is most
/// of a crowded frame's triangles, and its eyes and fists are specks there.
/// </summary>
internal sealed class DetailPicker
{
    public const float LeaveOutBelowPixels = 24f;
    public const float BringBackAbovePixels = 30f;

    private Vector3 cameraPosition;
    private Vector3 cameraForward;
    private float pixelsPerUnit;
    private int frame;

    /// <summary>Starts a frame seen from <paramref name="camera"/> on a target <paramref name="screenHeight"/> pixels tall.</summary>
    public void Begin(Platform.Camera camera, int screenHeight)
    {
        frame++;
        cameraPosition = camera.Transform.Position;
        cameraForward = camera.Transform.Forward;
        pixelsPerUnit = screenHeight / (2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
    }

    /// <summary>Whether the parts of <paramref name="body"/> that are its details are left out this frame.</summary>
    public bool LeavesOut(DetailLevels body)
    {
        if (body.DecidedFrame != frame)
        {
            body.DecidedFrame = frame;
            body.Coarse = IsCoarse(body);
        }

        return body.Coarse;
    }

    private bool IsCoarse(DetailLevels body)
    {
        var transform = body.Transform;
        var depth = Vector3.Dot(transform.Position - cameraPosition, cameraForward);
        if (depth <= 0f)
        {
            return true;
        }

        var pixels = body.height * transform.LossyScale.Y * pixelsPerUnit / depth;
        return pixels < (body.Coarse ? BringBackAbovePixels : LeaveOutBelowPixels);
    }
}
