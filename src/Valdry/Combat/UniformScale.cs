using System.Numerics;
using Valdry.Platform;

namespace Valdry.Combat;

/// <summary>Pooled effects rescale every frame; the write is skipped when the scale already holds.</summary>
internal static class UniformScale
{
    public static void Write(Transform transform, float scale)
    {
        if (transform.LocalScale != new Vector3(scale))
        {
            transform.LocalScale = new Vector3(scale);
        }
    }
}
