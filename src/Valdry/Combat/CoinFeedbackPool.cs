using System.Numerics;
using Valdry.Platform;

namespace Valdry.Combat;

/// <summary>
/// The coins that pop over killed enemies: a fixed set of sprites, replayed. A coin pops, rises, faces the camera
/// and fades out within <see cref="Lifetime"/>; a request while every coin is in flight is counted and dropped.
/// </summary>
public sealed class CoinFeedbackPool
{
    public const int Capacity = 128;
    public const float Lifetime = 0.6f;
    public const float Rise = 0.55f;
    public const float Diameter = 0.6f;
    public const float FadeDuration = 0.18f;

    /// <summary>How far above a body's aim point its coin starts; the enemy field adds it.</summary>
    public const float HeadOffset = 0.35f;

    private const float PopDuration = 0.06f;
    private const float PopStart = 0.45f;
    private const float PopGrowth = 0.7f;
    private const float PopPeak = 1.15f;
    private const float PopSettle = 0.15f;

    private readonly SpriteRenderer[] coins = new SpriteRenderer[Capacity];
    private readonly Vector3[] origins = new Vector3[Capacity];
    private readonly float[] started = new float[Capacity];
    private readonly int[] active = new int[Capacity];
    private readonly int[] free = new int[Capacity];
    private readonly float spriteScale;
    private readonly SceneObject? view;
    private int freeCount;

    /// <summary>Builds every coin under <paramref name="parent"/>; <paramref name="camera"/>, when given, is the
    /// object whose rotation the coins copy.</summary>
    public CoinFeedbackPool(SceneObject parent, Sprite sprite, Material material, SceneObject? camera)
    {
        view = camera;
        spriteScale = Diameter / MathF.Max(MathF.Max(sprite.size.X, sprite.size.Y), 0.001f);
        for (var i = 0; i < Capacity; i++)
        {
            var coin = parent.Scene.CreateObject("Death coin " + i, parent).AddComponent<SpriteRenderer>();
            sprite.ApplyTo(coin);
            coin.sharedMaterial = material;
            coin.Enabled = false;
            coins[i] = coin;
        }

        Clear();
    }

    public int ActiveCount { get; private set; }

    /// <summary><see cref="Emit"/> calls since the last <see cref="Clear"/>.</summary>
    public int Requested { get; private set; }

    /// <summary>Coins actually shown since the last <see cref="Clear"/>.</summary>
    public int Emitted { get; private set; }

    /// <summary>Requests refused because every coin was in flight.</summary>
    public int Dropped { get; private set; }

    /// <summary>The sprite of a slot, for diagnostics.</summary>
    public SpriteRenderer CoinAt(int slot) => coins[slot];

    /// <summary>Hides every coin and resets the counters; the next coin is slot 0.</summary>
    public void Clear()
    {
        for (var i = 0; i < Capacity; i++)
        {
            coins[i].Enabled = false;
            free[i] = Capacity - 1 - i;
        }

        freeCount = Capacity;
        ActiveCount = 0;
        Requested = 0;
        Emitted = 0;
        Dropped = 0;
    }

    /// <summary>Starts a coin at <paramref name="position"/> on the run clock.</summary>
    public void Emit(Vector3 position, float now)
    {
        Requested++;
        if (freeCount == 0)
        {
            Dropped++;
            return;
        }

        var slot = free[--freeCount];
        active[ActiveCount++] = slot;
        origins[slot] = position;
        started[slot] = now;
        Emitted++;
        coins[slot].Enabled = true;
        Pose(slot, 0f);
    }

    /// <summary>Moves every coin in flight and retires the finished ones.</summary>
    public void Tick(float now)
    {
        for (var i = ActiveCount - 1; i >= 0; i--)
        {
            var slot = active[i];
            // Compared with the end time rather than the age: 2.6 − 2.0 falls just short of 0.6 in floats.
            if (now >= started[slot] + Lifetime)
            {
                coins[slot].Enabled = false;
                free[freeCount++] = slot;
                active[i] = active[--ActiveCount];
                continue;
            }

            Pose(slot, MathF.Max(now - started[slot], 0f));
        }
    }

    /// <summary>The pop: from <see cref="PopStart"/> up to <see cref="PopPeak"/>, then settling to 1.</summary>
    public static float PopScale(float age)
    {
        if (age < PopDuration)
        {
            return PopStart + PopGrowth * Math.Clamp(age / PopDuration, 0f, 1f);
        }

        if (age < PopDuration * 2f)
        {
            return PopPeak - PopSettle * Math.Clamp((age - PopDuration) / PopDuration, 0f, 1f);
        }

        return 1f;
    }

    private void Pose(int slot, float age)
    {
        var coin = coins[slot];
        var transform = coin.Transform;
        transform.Position = origins[slot] + Vector3.UnitY * (age * Rise / Lifetime);
        UniformScale.Write(transform, PopScale(age) * spriteScale);

        if (view is not null)
        {
            transform.Rotation = view.Transform.Rotation;
        }

        coin.color = Color.White.WithAlpha(Math.Clamp((Lifetime - age) / FadeDuration, 0f, 1f));
    }
}
