using System.Numerics;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class LevelOfDetailTests
{
    // At 60 degrees on 960 pixels a unit of size spans about 831 pixels at a distance of 1.
    public static TheoryData<Vector3, float, int, bool> Instances() => new()
    {
        { new Vector3(0.3f), 30f, 960, true },
        { new Vector3(0.3f), 10f, 960, false },
        // Twice the pixels keep the same head fine at the same distance.
        { new Vector3(0.3f), 30f, 1920, false },
        // A long thin part is judged by its widest side.
        { new Vector3(0.1f, 0.1f, 2f), 30f, 960, false },
        { new Vector3(0.1f, 0.1f, 0.2f), 30f, 960, true },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void OnlyShapesAFewPixelsAcrossAreDrawnCoarse(Vector3 scale, float distance, int screenHeight, bool coarse)
    {
        var scene = new GameScene();
        var part = scene.CreateObject("part");
        part.Transform.LocalPosition = new Vector3(1f, 0.5f, distance);
        part.Transform.LocalRotation = Transform.Yaw(35f);
        part.Transform.LocalScale = scale;
        var camera = new Vector3(1f, 0.5f, 0f);

        var factor = SolidPass.CoarseFactorSquared(60f, screenHeight);

        Assert.Equal(coarse, SolidPass.IsSmallOnScreen(part.Transform.LocalToWorld, camera, factor));
    }

    /// <summary>A body 2 units tall walking toward and away from the camera (60 degrees on 960 pixels, about 831
    /// pixels a unit at distance 1): its details go below 24 pixels and come back only above 30, and a body with a
    /// stand-in becomes it below 22 and gets its parts back only above 27, and a single box below 8 until it is 10
    /// tall again, so a body near any threshold keeps one level.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyKeepsItsLevelBetweenTheTwoThresholds(bool hasStandIn)
    {
        var (camera, body) = Body();
        body.hasStandIn = hasStandIn;
        var picker = new DetailPicker();

        DetailLevel LevelAt(float pixels)
        {
            body.Transform.LocalPosition = new Vector3(0.5f, 0f, 2f * 831.38f / pixels);
            picker.Begin(camera, 960);
            return picker.LevelOf(body);
        }

        const DetailLevel Full = DetailLevel.Full, Plain = DetailLevel.Plain;
        var standIn = hasStandIn ? DetailLevel.StandIn : Plain;
        var speck = hasStandIn ? DetailLevel.Speck : Plain;
        (float Pixels, DetailLevel Level)[] walk =
        [
            (40f, Full), (27f, Full), (23f, Plain), (29f, Plain), (31f, Full), (25f, Full), (23f, Plain),
            (21f, standIn), (26f, standIn), (28f, Plain), (23f, Plain), (31f, Full), (10f, standIn), (7f, speck),
            (9f, speck), (11f, standIn), (9f, standIn), (5f, speck), (35f, Full),
        ];
        Assert.Equal(walk.Select(step => step.Level), walk.Select(step => LevelAt(step.Pixels)));

        // Behind the camera nothing of it shows: it is drawn as cheaply as it can be.
        body.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        picker.Begin(camera, 960);
        Assert.Equal(speck, picker.LevelOf(body));
    }

    /// <summary>What each kind of part of a body shows at which level and from which side: the small parts only at
    /// the finest level, the rest also plain, each stand-in only at its own level; a part the body hides behind
    /// itself only while the camera does not look at its back, whatever the body's size.</summary>
    [Theory]
    [InlineData(40f, 180f, true, true, false, false, true)]
    [InlineData(23f, 180f, false, true, false, false, true)]
    [InlineData(12f, 180f, false, false, true, false, true)]
    [InlineData(5f, 180f, false, false, false, true, true)]
    [InlineData(40f, 0f, true, true, false, false, false)]
    // Turned a little from the camera's heading, the back still faces it; turned well aside, it does not.
    [InlineData(40f, 20f, true, true, false, false, false)]
    [InlineData(40f, 60f, true, true, false, false, true)]
    [InlineData(5f, 60f, false, false, false, true, true)]
    // Toppled forward, its back to the camera, it shows what its chest hid: its back no longer faces the camera.
    [InlineData(40f, 0f, true, true, false, false, true, 80f)]
    public void EachPartIsDrawnOnlyAtItsLevelsAndFromItsSides(
        float pixels, float yawFromCamera, bool smallPart, bool bodyPart, bool standIn, bool speck, bool hiddenPart, float pitchForward = 0f)
    {
        var (camera, body) = Body();
        body.hasStandIn = true;
        body.Transform.LocalPosition = new Vector3(0f, 0f, 2f * 831.38f / pixels);
        body.Transform.LocalRotation = Transform.Yaw(yawFromCamera) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchForward * MathF.PI / 180f);
        var picker = new DetailPicker();
        picker.Begin(camera, 960);

        bool Shown(DetailLevel shownAt, bool hiddenFromBehind = false)
        {
            var part = body.SceneObject.AddComponent<MeshRenderer>();
            part.detailOf = body;
            part.shownAt = shownAt;
            part.hiddenFromBehind = hiddenFromBehind;
            return !picker.LeavesOut(body, part);
        }

        Assert.Equal(
            (smallPart, bodyPart, standIn, speck, hiddenPart),
            (Shown(DetailLevel.Full), Shown(DetailLevel.Full | DetailLevel.Plain), Shown(DetailLevel.StandIn), Shown(DetailLevel.Speck),
                Shown(DetailLevel.All, hiddenFromBehind: true)));
    }

    private static (Camera Camera, DetailLevels Body) Body()
    {
        var scene = new GameScene();
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var body = scene.CreateObject("body").AddComponent<DetailLevels>();
        body.height = 2f;
        return (camera, body);
    }
}
