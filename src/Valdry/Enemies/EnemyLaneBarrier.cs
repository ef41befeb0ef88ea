using System.Numerics;
using Valdry.Platform;

namespace Valdry.Enemies;

/// <summary>
/// The lane divider as enemies see it: a box they keep off, a corner they route around, and a wall that stands
/// between two points. A small value copied into every moving enemy; disabled when there is no divider.
/// </summary>
public readonly struct EnemyLaneBarrier
{
    /// <summary>Extra margin kept between an enemy's body and the divider.</summary>
    public const float Clearance = 0.08f;

    // Steering aims a little below the corner, so an enemy rounding it does not graze the low end.
    private const float CornerMargin = 0.05f;
    private const float WallHalfHeight = 50f;

    // Far beyond the ray test's rounding at lane distances: a segment this clear of the wall never meets it.
    private const float SideMargin = 0.01f;

    public EnemyLaneBarrier(Renderer? divider)
    {
        enabled = divider is not null;
        bounds = divider?.Bounds ?? default;
    }

    public readonly Bounds bounds;

    public readonly bool enabled;

    /// <summary>The steering goal bent around the divider: an enemy beside it that wants the other side is sent
    /// along its right face toward the corner below its low end.</summary>
    public Vector3 Route(Vector3 from, Vector3 target, float radius)
    {
        if (!enabled || !(from.Z > ZEdge(radius)))
        {
            return target;
        }

        var routed = target;
        var xEdge = XEdge(radius);
        routed.X = MathF.Max(target.X, xEdge);
        if (routed.X <= xEdge)
        {
            routed.Z = MathF.Min(target.Z, ZEdge(radius) - CornerMargin);
        }

        return routed;
    }

    /// <summary>A proposed step kept off the divider: beside it an enemy never crosses its right face; below its
    /// low end it cannot step up past it while any part of the step is left of that face.</summary>
    public Vector3 Constrain(Vector3 from, Vector3 proposed, float radius)
    {
        if (!enabled)
        {
            return proposed;
        }

        var zEdge = ZEdge(radius);
        var xEdge = XEdge(radius);
        var kept = proposed;
        if (from.Z > zEdge)
        {
            kept.X = MathF.Max(proposed.X, xEdge);
        }
        else if (proposed.Z > zEdge && MathF.Min(from.X, proposed.X) < xEdge)
        {
            kept.Z = zEdge;
        }

        return kept;
    }

    /// <summary>The divider stands between the two points, seen from above.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        if (!enabled)
        {
            return false;
        }

        // Most pairs stand wholly beside the wall or below it, which the ray test would only confirm.
        if (MathF.Min(from.X, to.X) > bounds.Center.X + bounds.Extents.X + SideMargin
            || MathF.Max(from.X, to.X) < bounds.Center.X - bounds.Extents.X - SideMargin
            || MathF.Min(from.Z, to.Z) > bounds.Center.Z + bounds.Extents.Z + SideMargin
            || MathF.Max(from.Z, to.Z) < bounds.Center.Z - bounds.Extents.Z - SideMargin)
        {
            return false;
        }

        var along = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var lengthSquared = along.LengthSquared();
        if (lengthSquared <= 1e-6f)
        {
            return false;
        }

        var length = MathF.Sqrt(lengthSquared);
        var wall = new Bounds(
            new Vector3(bounds.Center.X, from.Y, bounds.Center.Z),
            new Vector3(bounds.Extents.X, WallHalfHeight, bounds.Extents.Z));
        return wall.IntersectRay(new Ray(from, along / length), out var distance) && distance <= length;
    }

    private float ZEdge(float radius) => bounds.Center.Z - bounds.Extents.Z - radius - Clearance;

    private float XEdge(float radius) => bounds.Center.X + bounds.Extents.X + radius + Clearance;
}
