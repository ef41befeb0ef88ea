using System.Numerics;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Picks, once a frame per body, the level it is drawn at from its height on screen. Its small parts go below
/// <see cref="LeaveOutBelowPixels"/> and come back only above <see cref="BringBackAbovePixels"/>; a body with a
/// stand-in is drawn as that below <see cref="StandInBelowPixels"/> and as its parts again only above
/// <see cref="PartsBackAbovePixels"/>, and as a single box below <see cref="SpeckBelowPixels"/> until it is
/// <see cref="SpeckBackAbovePixels"/> tall, so that a body near a threshold keeps one level. A far horde is most of a
/// crowded frame's triangles, and there its eyes and fists are specks and its limbs a pixel or two. Seen from
/// behind, the parts a body hides behind itself are left out too: the squad is nearly always seen that way.
/// </summary>
internal sealed class DetailPicker
{
    public const float LeaveOutBelowPixels = 24f;
    public const float BringBackAbovePixels = 30f;
    public const float StandInBelowPixels = 22f;
    public const float PartsBackAbovePixels = 27f;
    public const float SpeckBelowPixels = 8f;
    public const float SpeckBackAbovePixels = 10f;

    /// <summary>How closely, as the cosine of the angle between them on the ground, a body must face the way the
    /// camera looks to be seen from behind: the hands hidden behind a chest from straight behind stay hidden well
    /// past this.</summary>
    public const float BehindCosine = 0.9f;

    private Vector3 cameraPosition;
    private Vector3 cameraForward;
    private Vector2 cameraHeading;
    private float pixelsPerUnit;
    private int frame;

    /// <summary>Starts a frame seen from <paramref name="camera"/> on a target <paramref name="screenHeight"/> pixels tall.</summary>
    public void Begin(Platform.Camera camera, int screenHeight)
    {
        frame++;
        cameraPosition = camera.Transform.Position;
        cameraForward = camera.Transform.Forward;
        cameraHeading = Heading(cameraForward);
        pixelsPerUnit = screenHeight / (2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
    }

    /// <summary>Whether <paramref name="part"/>, a renderer of <paramref name="body"/>, is left out this frame.</summary>
    public bool LeavesOut(DetailLevels body, Renderer part) => LeavesOut(LevelOf(body), body.SeenFromBehind, part);

    /// <summary>Whether <paramref name="part"/> is left out of a body drawn at <paramref name="level"/>, seen from behind
    /// or not: for a thread that reads a pick made on the frame's thread.</summary>
    public static bool LeavesOut(DetailLevel level, bool seenFromBehind, Renderer part) =>
        (level & part.shownAt) == 0 || (part.hiddenFromBehind && seenFromBehind);

    /// <summary>The level <paramref name="body"/> is drawn at this frame.</summary>
    public DetailLevel LevelOf(DetailLevels body)
    {
        if (body.DecidedFrame != frame)
        {
            body.DecidedFrame = frame;
            body.Level = Pick(body);
            // The body's own heading is not made unit length: one toppling over, whose hands show from above, is
            // seen from behind only while it still stands nearly upright.
            var forward = body.Transform.Forward;
            body.SeenFromBehind = Vector2.Dot(new Vector2(forward.X, forward.Z), cameraHeading) > BehindCosine;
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
            return body.hasStandIn ? DetailLevel.Speck : DetailLevel.Plain;
        }

        var pixels = body.height * transform.LossyScale.Y * pixelsPerUnit / depth;
        var level = body.Level;
        if (body.hasStandIn && pixels < (level == DetailLevel.Speck ? SpeckBackAbovePixels : SpeckBelowPixels))
        {
            return DetailLevel.Speck;
        }

        if (body.hasStandIn && pixels < (level >= DetailLevel.StandIn ? PartsBackAbovePixels : StandInBelowPixels))
        {
            return DetailLevel.StandIn;
        }

        return pixels < (level == DetailLevel.Full ? LeaveOutBelowPixels : BringBackAbovePixels) ? DetailLevel.Plain : DetailLevel.Full;
    }

    /// <summary>Where <paramref name="direction"/> points on the ground, unit length; none for straight up or down.</summary>
    private static Vector2 Heading(Vector3 direction)
    {
        var flat = new Vector2(direction.X, direction.Z);
        var length = flat.Length();
        return length > 1e-4f ? flat / length : Vector2.Zero;
    }
}
