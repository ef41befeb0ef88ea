using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene.Previews;

/// <summary>Turns its object about a local axis on scaled time, so a still picture still shows motion.</summary>
public sealed class Spinner : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 45f;

    protected internal override void Update()
    {
        var angle = degreesPerSecond * (MathF.PI / 180f) * Scene.Time.DeltaTime;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
