/*
 * GetPoint normalises Direction, so distance is in world units whatever its length.
 */
using System.Numerics;

namespace Valdry.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}
