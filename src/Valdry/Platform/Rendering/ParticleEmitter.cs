/*
 * Keeps live particles packed at the front of one array: count marks their end, and next is the
 * slot to overwrite once the array is full. Simulate emits what the rate calls for, then ages,
 * moves and compacts the particles; Emit can also be called directly. EnsureBuffer must run before
 * Slot or RandomInCone, since it makes the array and the random generator they use. Positions are
 * in world space, so live particles do not follow the object.
 */
using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// CPU particles simulated on scaled time. The buffer is made once, at the first use; emitting past
/// its capacity reuses the oldest slots instead of growing.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public int maxParticles = 64;
    public float lifetime = 0.6f;
    public float startSpeed = 4f;

    /// <summary>Half-angle of the emission cone around <see cref="direction"/>, in degrees.</summary>
    public float spreadDegrees = 35f;

    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 direction = Vector3.UnitY;

    public float gravity = 9.81f;
    public float startSize = 0.15f;
    public float endSize = 0.02f;
    public Color color = Color.White;

    /// <summary>Particles per second while playing; 0 emits only on request.</summary>
    public float rate;

    public int seed = 1;

    private Particle[] particles = [];
    private Random? random;
    private int count;
    private int next;
    /// <summary>
    /// Fraction of a particle still owed: at rate 10 and a dt of 0.25, 2.5 are due, 2 are emitted
    /// and 0.5 stays here.
    /// </summary>
    private float rateCarry;

    public bool IsPlaying { get; private set; }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        count = 0;
        next = 0;
    }

    public void Emit(int amount) => Emit(amount, color);

    public void Emit(int amount, Color tint)
    {
        EnsureBuffer();
        var origin = Transform.Position;
        // A zero direction cannot be normalised, so it falls back to up.
        var axis = Vector3.Normalize(Transform.TransformDirection(direction.LengthSquared() > 0f ? direction : Vector3.UnitY));
        for (var i = 0; i < amount; i++)
        {
            ref var particle = ref particles[Slot()];
            particle.position = origin;
            // Speed varies from 70% to 130% of startSpeed: 2.8 to 5.2 for a startSpeed of 4.
            particle.velocity = RandomInCone(axis) * startSpeed * (0.7f + 0.6f * random!.NextSingle());
            particle.color = tint;
            particle.age = 0f;
            particle.lifetime = lifetime * (0.8f + 0.4f * random.NextSingle());
            particle.size = startSize;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var box = new Bounds(Transform.Position, new Vector3(0.01f));
            for (var i = 0; i < count; i++)
            {
                box = box.Encapsulate(particles[i].position);
            }

            return box;
        }
    }

    internal void Simulate(float dt)
    {
        if (IsPlaying && rate > 0f)
        {
            rateCarry += rate * dt;
            var whole = (int)rateCarry;
            rateCarry -= whole;
            if (whole > 0)
            {
                Emit(whole);
            }
        }

        if (dt <= 0f)
        {
            return;
        }

        // Survivors slide down over expired particles. kept never passes i, so no particle is
        // overwritten before it is read.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var particle = particles[i];
            particle.age += dt;
            if (particle.age >= particle.lifetime)
            {
                continue;
            }

            particle.velocity.Y -= gravity * dt;
            particle.position += particle.velocity * dt;
            var t = particle.age / particle.lifetime;
            particle.size = startSize + (endSize - startSize) * t;
            particles[kept++] = particle;
        }

        count = kept;
        next = Math.Min(next, count);
    }

    // The buffer is made before the first emission, while the scene is still being set up.
    protected internal override void Start() => EnsureBuffer();

    /// <summary>
    /// Drops the array and generator so that the clone makes its own, seeded afresh, and starts
    /// with no live particles.
    /// </summary>
    protected internal override void OnCloned()
    {
        particles = [];
        random = null;
        count = 0;
        next = 0;
    }

    private void EnsureBuffer()
    {
        // A changed maxParticles takes effect at the next emission and discards the live
        // particles.
        if (particles.Length != maxParticles)
        {
            particles = new Particle[Math.Max(1, maxParticles)];
            count = 0;
            next = 0;
        }

        random ??= new Random(seed);
    }

    /// <summary>
    /// Appends while there is room, then overwrites slots in turn, wrapping at the end of the
    /// array.
    /// </summary>
    private int Slot()
    {
        if (count < particles.Length)
        {
            return count++;
        }

        var slot = next;
        next = (next + 1) % particles.Length;
        return slot;
    }

    private Vector3 RandomInCone(Vector3 axis)
    {
        var spread = spreadDegrees * (MathF.PI / 180f);
        // The angle is drawn evenly, not by area, so directions crowd towards the axis.
        var angle = random!.NextSingle() * spread;
        var turn = random.NextSingle() * MathF.Tau;
        // The cross product of parallel vectors is zero and has no direction, so a nearly vertical
        // axis is crossed with X instead of Y.
        var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(axis, side);
        var offset = (side * MathF.Cos(turn) + other * MathF.Sin(turn)) * MathF.Sin(angle);
        return Vector3.Normalize(axis * MathF.Cos(angle) + offset);
    }
}
