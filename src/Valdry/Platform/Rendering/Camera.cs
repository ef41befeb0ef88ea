using System.Numerics;

namespace Valdry.Platform;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.3f;
    public float farClip = 1000f;

    public Color background = new(0.45f, 0.72f, 0.96f);

    /// <summary>Width over height; follows the screen unless <see cref="fixedAspect"/> is above 0.</summary>
    public float fixedAspect;

    public float Aspect => fixedAspect > 0f ? fixedAspect : (float)Scene.Input.ScreenWidth / Scene.Input.ScreenHeight;

    /// <summary>Viewport coordinates: x and y from 0 to 1 (0, 0 bottom-left), z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(0.5f, 0.5f, local.Z);
        }

        var tan = MathF.Tan(fieldOfView * 0.5f * (MathF.PI / 180f));
        var x = 0.5f + local.X / (local.Z * tan * Aspect) * 0.5f;
        var y = 0.5f + local.Y / (local.Z * tan) * 0.5f;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>Screen pixels from the top-left corner; z is the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * Scene.Input.ScreenWidth, (1f - viewport.Y) * Scene.Input.ScreenHeight, viewport.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var tan = MathF.Tan(fieldOfView * 0.5f * (MathF.PI / 180f));
        var nx = screen.X / Scene.Input.ScreenWidth * 2f - 1f;
        var ny = 1f - screen.Y / Scene.Input.ScreenHeight * 2f;
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}
