using System.Numerics;

namespace Valdry.Platform;

/// <summary>A transform's own values and the stamp of their latest change, side by side: a pose writes a dozen
/// parts of every body each frame, and each write then lands on one stretch of memory instead of two.</summary>
internal struct TransformLocals
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    public long changedAt;
}
