using System.Numerics;
using Valdry.Platform;

namespace Valdry.UI;

/// <summary>Screens pulse their elements every frame; the scale is written only when it moves.</summary>
internal static class UniformScale
{
    public static void Write(SceneObject? target, float scale)
    {
        if (target is null)
        {
            return;
        }

        var wanted = new Vector3(scale);
        if (Vector3.DistanceSquared(target.Transform.LocalScale, wanted) >= 1e-10f)
        {
            target.Transform.LocalScale = wanted;
        }
    }
}
