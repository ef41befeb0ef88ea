/*
 * Holds a box as its centre and half-size and answers containment, growth and ray queries on it.
 * The corners are derived on each read, and growing a box goes through them and back by
 * FromMinMax. Values are immutable, so growing or transforming returns a new box. BoxCollider uses
 * Transform to turn its local box into a world one.
 */
using System.Numerics;

namespace Valdry.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>
    /// The corners are not sorted: min above max on an axis gives a negative extent, and Contains
    /// then fails for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>
    /// A default box is the point at the origin, so growing from it keeps the origin inside.
    /// </summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Slab test: true when the ray meets the box at or after its origin; <paramref name="distance"/>
    /// is then the distance along the normalised direction to the entry point (0 when the origin is inside).</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        var direction = ray.Direction;
        if (direction.LengthSquared() == 0f)
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = ray.Origin[axis];
            var d = direction[axis];
            var min = Min[axis];
            var max = Max[axis];
            // A ray parallel to this slab would divide by about zero; it misses if it starts
            // outside, otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (origin < min || origin > max)
                {
                    return false;
                }

                continue;
            }

            var t1 = (min - origin) / d;
            var t2 = (max - origin) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The ray is inside the box only where all three slab intervals overlap, so the latest
            // entry and earliest exit are kept.
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        // From x = 6 towards +X, a box spanning 2 to 4 gives -4 and -2: wholly behind.
        if (far < 0f)
        {
            return false;
        }

        distance = MathF.Max(near, 0f);
        return true;
    }

    /// <summary>The world box around a box of <paramref name="localExtents"/> at <paramref name="localCenter"/>
    /// carried by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transform(Vector3 localCenter, Vector3 localExtents, Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(localCenter, localToWorld);
        // Absolute values stop rotated axes cancelling: unit extents turned 45 degrees about Z
        // give about 1.41 on X and Y.
        var extents = new Vector3(
            MathF.Abs(localToWorld.M11) * localExtents.X + MathF.Abs(localToWorld.M21) * localExtents.Y + MathF.Abs(localToWorld.M31) * localExtents.Z,
            MathF.Abs(localToWorld.M12) * localExtents.X + MathF.Abs(localToWorld.M22) * localExtents.Y + MathF.Abs(localToWorld.M32) * localExtents.Z,
            MathF.Abs(localToWorld.M13) * localExtents.X + MathF.Abs(localToWorld.M23) * localExtents.Y + MathF.Abs(localToWorld.M33) * localExtents.Z);
        return new Bounds(center, extents);
    }
}
