/*
 * Checks the geometry behind picking and drawing: a ray against a box, the world bounds of a
 * turned and scaled renderer, and the camera's mapping between world, viewport and screen. Each
 * test that needs a scene builds its own GameScene, so no state passes between cases. MakeCamera
 * supplies the placed cameras. The projection test takes one point to the viewport, to the screen
 * and back to a ray, so the forward and reverse mappings check each other.
 */
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

public sealed class BoundsAndCameraTests
{
    /// <summary>Rays against the box from (-1, -1, 4) to (1, 1, 6).</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, false, 0f)]
    [InlineData(0f, 0f, 5f, 0.3f, -2f, 0.1f, true, 0f)]
    [InlineData(0f, 0f, 9f, 0f, 0f, 1f, false, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 0f, 1f, false, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, true, 4f)]
    [InlineData(2f, 0f, 0f, 0f, 0f, 1f, false, 0f)]
    [InlineData(-5f, 0f, 5f, 1f, 0f, 0f, true, 4f)]
    [InlineData(-2f, -2f, 3f, 1f, 1f, 1f, true, 1.7320508f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, false, 0f)]
    public void RayAgainstBox(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var box = new Bounds(new Vector3(0f, 0f, 5f), Vector3.One);
        // The distance is in world units whatever the direction's length: (0, 0, 10) still reports
        // 4. A start inside the box reports 0, a ray running along a face counts as a hit, and a
        // zero direction misses. Direction (1, 0, 1) misses because it leaves the x range at 1,
        // before it enters the z range at 4.
        Assert.Equal(hits, box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var found));
        Assert.Equal(distance, found, 4);
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        var scene = new GameScene();
        var cube = scene.CreateObject("cube").AddComponent<MeshRenderer>();
        cube.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        cube.Transform.LocalRotation = Transform.Yaw(45f);
        cube.Transform.LocalScale = new Vector3(2f);
        var bounds = cube.Bounds;
        VectorAssert.Close(new Vector3(3f, 0f, 0f), bounds.Center);
        // Half the scaled cube is 1 unit. Turned 45° about y, its corner reaches cos 45° + sin 45°
        // = √2 along x and z, while y keeps 1.
        VectorAssert.Close(new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f)), bounds.Extents);
    }

    private static Camera MakeCamera(GameScene scene, Vector3 position, Vector3 lookAt)
    {
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.Transform.LocalPosition = position;
        camera.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>A camera at the origin looking along +z on the 540 × 960 screen: at depth 10 the view spans
    /// ±10·tan 30° up and down and that times the aspect across.</summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0.5f, 1f)]
    [InlineData(0f, -1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0.5f)]
    [InlineData(-0.5f, 0.5f, 0.25f, 0.75f)]
    public void WorldToViewportMapsTheViewFrustum(float across, float up, float viewportX, float viewportY)
    {
        var scene = new GameScene();
        var camera = MakeCamera(scene, Vector3.Zero, Vector3.UnitZ);
        var halfHeight = 10f * MathF.Tan(MathF.PI / 6f);
        var point = new Vector3(across * halfHeight * 540f / 960f, up * halfHeight, 10f);

        var viewport = camera.WorldToViewportPoint(point);
        VectorAssert.Close(new Vector3(viewportX, viewportY, 10f), viewport);

        var screen = camera.WorldToScreenPoint(point);
        // Viewport y grows upwards and screen y downwards, hence the 1 - viewportY: viewport 0.75
        // lands at pixel 240 of 960.
        VectorAssert.Close(new Vector2(viewportX * 540f, (1f - viewportY) * 960f), new Vector2(screen.X, screen.Y), 1e-2f);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        VectorAssert.Close(Vector3.Normalize(point), ray.Direction);
    }

    [Fact]
    public void APlacedCameraCentresWhatItLooksAt()
    {
        var scene = new GameScene();
        scene.Input.SetScreenSize(1920, 1080);
        var camera = MakeCamera(scene, new Vector3(0f, 5f, -10f), Vector3.Zero);
        Assert.Equal(1920f / 1080f, camera.Aspect, 5);
        Assert.Same(camera, scene.MainCamera);

        // Z is the depth along the view: the camera stands 5 up and 10 back, so √(25 + 100).
        VectorAssert.Close(new Vector3(0.5f, 0.5f, MathF.Sqrt(125f)), camera.WorldToViewportPoint(Vector3.Zero));
        var right = camera.WorldToViewportPoint(new Vector3(1f, 0f, 0f));
        Assert.True(right.X > 0.5f, "world +x shows on the right");
        var behind = camera.WorldToViewportPoint(new Vector3(0f, 5f, -20f));
        Assert.True(behind.Z < 0f, "a point behind the camera has negative depth");

        // This is the scene's only camera, so hiding its object must leave no main camera.
        camera.SceneObject.SetActive(false);
        Assert.Null(scene.MainCamera);
    }
}
