/*
 * Checks that mirroring between the scene's coordinates and the renderer's can be done before or
 * after a transform with the same result. One test does this for full model matrices built from a
 * parent and child, the other for bare rotations. Both compare points within a small distance, as
 * the two routes round differently.
 */
using System.Numerics;
using Valdry.Desktop.Rendering;
using Valdry.Platform;

namespace Valdry.Desktop.Tests;

public sealed class HandednessTests
{
    /// <summary>
    /// Each row is position, yaw in degrees, scale and a local point; the uneven scales would
    /// expose axes scaled in the wrong order.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> Transforms() => new()
    {
        { new Vector3(2f, 1f, 5f), 0f, Vector3.One, new Vector3(0.5f, 0.5f, 0.5f) },
        { new Vector3(-3f, 0f, 8f), 90f, new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 1f) },
        { new Vector3(1f, -2f, 4f), -35f, new Vector3(0.5f, 1f, 4f), new Vector3(1f, 1f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void ModelMatrixCarriesMirroredPointsToTheMirroredWorld(Vector3 position, float yaw, Vector3 scale, Vector3 local)
    {
        var scene = new GameScene();
        var parent = scene.CreateObject("parent");
        // The tilted parent makes the world matrix more than a plain yaw, so a mirror that only
        // handles turns about Y fails.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var child = scene.CreateObject("child", parent);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = Transform.Yaw(yaw);
        child.Transform.LocalScale = scale;

        var model = Handedness.ModelMatrix(child.Transform.LocalToWorld);
        // Raylib's matrices multiply column vectors.
        var drawn = Vector3.Transform(Handedness.Point(local), Matrix4x4.Transpose(model));

        AssertClose(Handedness.Point(child.Transform.TransformPoint(local)), drawn);
        // The bottom row of an affine matrix stays free for the instance colour.
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), new Vector4(model.M41, model.M42, model.M43, model.M44));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-35f, 1f, -1f)]
    public void MirroredRotationTurnsMirroredVectorsTheSameWay(float yaw, float x, float z)
    {
        // The second turn, about a slanted axis, gives every component of the quaternion a value,
        // so a wrong sign in any of them shows.
        var rotation = Transform.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 0.5f)), 0.7f);
        var vector = new Vector3(x, 0.5f, z);
        AssertClose(Handedness.Point(Vector3.Transform(vector, rotation)), Vector3.Transform(Handedness.Point(vector), Handedness.Rotation(rotation)));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
