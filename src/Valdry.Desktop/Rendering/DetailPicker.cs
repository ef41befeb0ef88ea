using System.Numerics;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Picks, once a frame per body, the level it is drawn at from its height on screen. Its small parts go below
/// <see cref="LeaveOutBelowPixels"/> and come back only above <see cref="BringBackAbovePixels"/>; a body with a
/// stand-in is drawn as that below <see cref="StandInBelowPixels"/> and as its parts again only above
/// <see cref="PartsBackAbovePixels"/>, so that a body near a threshold keeps one level. A far horde is most of a
/// crowded frame's triangles, and there its eyes and fists are specks and its limbs a pixel or two.
/// </summary>
internal sealed class DetailPicker
{
    public const float LeaveOutBelowPixels = 24f;
    public const float BringBackAbovePixels = 30f;
    public const float StandInBelowPixels = 16f;
    public const float PartsBackAbovePixels = 20f;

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

    /// <summary>Whether a renderer of <paramref name="body"/> drawn at <paramref name="shownAt"/> is left out this frame.</summary>
    public bool LeavesOut(DetailLevels body, DetailLevel shownAt) => (LevelOf(body) & shownAt) == 0;

    /// <summary>The level <paramref name="body"/> is drawn at this frame.</summary>
    public DetailLevel LevelOf(DetailLevels body)
    {
        if (body.DecidedFrame != frame)
        {
            body.DecidedFrame = frame;
            body.Level = Pick(body);
        }

        return body.Level;
    }

    private DetailLevel Pick(DetailLevels body)
    {
        var transform = body.Transform;
        var depth = Vector3.Dot(transform.Position - cameraPosition, cameraForward);
        if (depth <= 0f)
        {
            // Behind the camera nothing of it shows: the cheapest it has.
            return body.hasStandIn ? DetailLevel.StandIn : DetailLevel.Plain;
        }

        var pixels = body.height * transform.LossyScale.Y * pixelsPerUnit / depth;
        var level = body.Level;
        if (body.hasStandIn && pixels < (level == DetailLevel.StandIn ? PartsBackAbovePixels : StandInBelowPixels))
        {
            return DetailLevel.StandIn;
        }

        return pixels < (level == DetailLevel.Full ? LeaveOutBelowPixels : BringBackAbovePixels) ? DetailLevel.Plain : DetailLevel.Full;
    }
}
