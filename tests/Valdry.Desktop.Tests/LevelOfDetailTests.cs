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
    /// pixels a unit at distance 1): its details go below 24 pixels and come back only above 30, so a body near
    /// either threshold keeps one level.</summary>
    [Fact]
    public void ABodyKeepsItsLevelBetweenTheTwoThresholds()
    {
        var scene = new GameScene();
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var body = scene.CreateObject("body").AddComponent<DetailLevels>();
        body.height = 2f;
        var picker = new DetailPicker();

        bool LeftOutAt(float pixels)
        {
            body.Transform.LocalPosition = new Vector3(0.5f, 0f, 2f * 831.38f / pixels);
            picker.Begin(camera, 960);
            return picker.LeavesOut(body);
        }

        (float Pixels, bool LeftOut)[] walk =
            [(40f, false), (27f, false), (23f, true), (27f, true), (29f, true), (31f, false), (25f, false), (20f, true)];
        Assert.Equal(walk.Select(step => step.LeftOut), walk.Select(step => LeftOutAt(step.Pixels)));

        // Behind the camera nothing of it shows.
        body.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        picker.Begin(camera, 960);
        Assert.True(picker.LeavesOut(body));
    }
}
