using System.Numerics;

namespace Valdry.Platform;

/// <summary>One live particle of an emitter.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float age;
    public float lifetime;
    public float size;
}
