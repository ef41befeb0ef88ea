using System.Numerics;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) becomes Raylib's right-handed
/// one: every position, rotation and matrix handed to Raylib goes through here, mirrored in x.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 point) => new(-point.X, point.Y, point.Z);

    public static Quaternion Rotation(Quaternion rotation) => new(rotation.X, -rotation.Y, -rotation.Z, rotation.W);

    /// <summary>A game local-to-world matrix (row vectors) as a Raylib model matrix (column vectors) of the
    /// mirrored world: the mirror on both sides, then transposed.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world)
    {
        // Mirroring on both sides negates the entries that mix x with another axis.
        return new Matrix4x4(
            world.M11, -world.M21, -world.M31, -world.M41,
            -world.M12, world.M22, world.M32, world.M42,
            -world.M13, world.M23, world.M33, world.M43,
            -world.M14, world.M24, world.M34, world.M44);
    }
}
