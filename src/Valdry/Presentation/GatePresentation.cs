using System.Numerics;
using Valdry.Platform;

namespace Valdry.Presentation;

/// <summary>
/// The visual feedback of a gate or a tire: the value display pulses and the frame flashes toward white when a
/// shot lands, particles in the accent colour fly off, a reward burst grows and fades out on collection, the ground
/// glow breathes and the floating weapon bobs and turns. It holds no game state; its owner drives it with the
/// run clock. Scales, rotations and colours are written only when they change.
/// </summary>
public sealed class GatePresentation : Component
{
    private const float ImpactSeconds = 0.22f;
    private const float RewardSeconds = 0.42f;
    private const float RewardStartScale = 0.35f;
    private const float RewardGrowth = 1.1f;
    private const float StrongImpact = 0.1f;
    private const float Never = -100f;
    private static readonly Color GlowFlash = new(2f, 2f, 2f, 1f);

    /// <summary>The value display; scaled by pulses, optionally turned to the camera.</summary>
    public Transform? valueRoot;

    /// <summary>The gate frame; tinted on impact.</summary>
    public Renderer? frame;

    public Color accent = new(0f, 1f, 0f, 1f);
    public Transform? weaponPivot;
    public Transform? halo;
    public Renderer? haloRenderer;
    public Transform? rewardBurst;
    public Renderer? rewardRenderer;
    public Transform? groundGlow;

    /// <summary>Tinted on impact; its mesh shows the sign of a signed gate.</summary>
    public Renderer? glowRenderer;

    public Mesh? negativeGlow;
    public Mesh? neutralGlow;
    public Mesh? positiveGlow;
    public ParticleEmitter? gateVfx;

    /// <summary>Turn the value display to the camera every tick.</summary>
    public bool billboard;

    // One block per tinted renderer: a block is shared by reference, so the frame and the glow need their own.
    private ColorOverride? frameColors;
    private ColorOverride? glowColors;
    private ColorOverride? rewardColors;
    private Vector3 weaponOrigin;
    private Vector3 haloScale = Vector3.One;
    private Vector3 glowScale = Vector3.One;
    private Transform? view;
    private MeshRenderer? glowFilter;
    private float impactAt = Never;
    private float rewardAt = Never;
    private float pulse;
    private bool initialized;

    /// <summary>The reward burst exists and is shown.</summary>
    public bool RewardVisible => rewardBurst is not null && rewardBurst.SceneObject.ActiveSelf;

    public void ResetPresentation()
    {
        Initialize();
        pulse = 0f;
        impactAt = Never;
        rewardAt = Never;
        SetScale(valueRoot, Vector3.One);
        Untint(frame);
        Untint(rewardRenderer);
        Untint(haloRenderer);
        if (weaponPivot is not null)
        {
            SetLocalPosition(weaponPivot, weaponOrigin);
            SetLocalRotation(weaponPivot, Quaternion.Identity);
        }

        SetScale(halo, haloScale);
        rewardBurst?.SceneObject.SetActive(false);
        StopParticles();
        Untint(glowRenderer);
    }

    /// <summary>A shot landed: 0.2 when it raised the value, else 0.055.</summary>
    public void Impact(bool increased, float now) => ImpactStrength(increased ? 0.2f : 0.055f, now);

    public void ImpactStrength(float strength, float now)
    {
        Initialize();
        impactAt = now;
        pulse = strength;
        SetScale(valueRoot, new Vector3(1f + strength));
        Tint(frame, ref frameColors, TowardWhite(accent, strength > StrongImpact ? 0.85f : 0.5f));
        Tint(glowRenderer, ref glowColors, GlowFlash);
        Burst(strength > StrongImpact ? 8 : 3);
    }

    /// <summary>The reward burst: the gate was collected or the tire destroyed.</summary>
    public void Collect(float now)
    {
        Initialize();
        rewardAt = now;
        Burst(12);
        if (rewardBurst is not null)
        {
            SetScale(rewardBurst, new Vector3(RewardStartScale));
            rewardBurst.SceneObject.SetActive(true);
            Tint(rewardRenderer, ref rewardColors, RewardColor(1f));
        }
    }

    /// <summary>Stops the bursts (the gate was locked out).</summary>
    public void HideFeedback()
    {
        rewardBurst?.SceneObject.SetActive(false);
        Untint(rewardRenderer);
        StopParticles();
    }

    /// <summary>The sign of a signed gate changed: new accent, frame material and glow shape.</summary>
    public void SetAccent(Material? material, Color color)
    {
        accent = color;
        if (material is not null)
        {
            SetMaterial(frame, material);
            SetMaterial(rewardRenderer, material);
            SetMaterial(haloRenderer, material);
        }

        Initialize();
        if (glowFilter is null || negativeGlow is null || neutralGlow is null || positiveGlow is null)
        {
            return;
        }

        var shape = DistanceSquared(color, Color.White) < 1e-10f ? neutralGlow
            : color.R > color.G ? negativeGlow
            : positiveGlow;
        if (glowFilter.mesh != shape)
        {
            glowFilter.mesh = shape;
        }
    }

    /// <summary>Once a frame from the owner; <paramref name="available"/>: the owner is still in play.</summary>
    public void Tick(float now, bool available)
    {
        if (!initialized)
        {
            return;
        }

        if (view is not null && valueRoot is not null)
        {
            SetRotation(valueRoot, view.Rotation);
        }

        if (groundGlow is not null && available)
        {
            SetScale(groundGlow, glowScale * (1f + 0.035f * MathF.Sin(2.5f * now)));
        }

        var t = Math.Clamp((now - impactAt) / ImpactSeconds, 0f, 1f);
        if (pulse > 0f)
        {
            var k = 1f - t;
            SetScale(valueRoot, new Vector3(1f + pulse * k));
            if (k > 0f)
            {
                Tint(frame, ref frameColors, TowardWhite(accent, Math.Clamp(0.75f * k, 0f, 1f)));
            }
            else
            {
                Untint(frame);
                Untint(glowRenderer);
                pulse = 0f;
            }
        }

        if (available && weaponPivot is not null)
        {
            var s = MathF.Sin(2.2f * now);
            SetLocalPosition(weaponPivot, weaponOrigin + Vector3.UnitY * (0.12f * s));
            SetLocalRotation(weaponPivot, Transform.Yaw(28f * MathF.Sin(0.65f * now)));
            SetScale(halo, haloScale * (1f + 0.035f * s));
        }

        if (RewardVisible)
        {
            var u = Math.Clamp((now - rewardAt) / RewardSeconds, 0f, 1f);
            SetScale(rewardBurst, new Vector3(RewardStartScale + RewardGrowth * u));
            if (u >= 1f)
            {
                rewardBurst!.SceneObject.SetActive(false);
                Untint(rewardRenderer);
            }
            else
            {
                // Fades out as it spreads, so that it never lingers as a solid shape.
                Tint(rewardRenderer, ref rewardColors, RewardColor(1f - u));
            }
        }
    }

    protected internal override void OnCloned()
    {
        frameColors = null;
        glowColors = null;
        rewardColors = null;
        view = null;
        glowFilter = null;
        impactAt = Never;
        rewardAt = Never;
        pulse = 0f;
        initialized = false;
    }

    /// <summary>The accent's particle colour: 45 % toward white, on 8-bit channels.</summary>
    internal static Color BurstColor(Color accent)
    {
        var light = TowardWhite(accent, 0.45f);
        return new Color(Quantize(light.R), Quantize(light.G), Quantize(light.B), Quantize(light.A));
    }

    /// <summary>The reward renderer's own colour at <paramref name="left"/> (1 down to 0) of its opacity.</summary>
    private Color RewardColor(float left)
    {
        var color = rewardRenderer?.sharedMaterial?.color ?? Color.White;
        return color.WithAlpha(color.A * left * left);
    }

    private static float Quantize(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f) / 255f;

    private static Color TowardWhite(Color color, float amount) => new(
        color.R + (1f - color.R) * amount,
        color.G + (1f - color.G) * amount,
        color.B + (1f - color.B) * amount,
        color.A + (1f - color.A) * amount);

    private static float DistanceSquared(Color a, Color b)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }

    private void Initialize()
    {
        if (initialized)
        {
            return;
        }

        frameColors = new ColorOverride();
        glowColors = new ColorOverride();
        rewardColors = new ColorOverride();
        if (weaponPivot is not null)
        {
            weaponOrigin = weaponPivot.LocalPosition;
        }

        if (halo is not null)
        {
            haloScale = halo.LocalScale;
        }

        if (groundGlow is not null)
        {
            glowScale = groundGlow.LocalScale;
        }

        glowFilter = glowRenderer as MeshRenderer;
        if (billboard)
        {
            view = Scene.MainCamera?.Transform;
        }

        initialized = true;
    }

    private void Burst(int count)
    {
        gateVfx?.Emit(count, BurstColor(accent));
    }

    private void StopParticles()
    {
        if (gateVfx is null)
        {
            return;
        }

        gateVfx.Stop();
        gateVfx.Clear();
    }

    private static void Tint(Renderer? renderer, ref ColorOverride? colors, Color color)
    {
        if (renderer is null)
        {
            return;
        }

        colors ??= new ColorOverride();
        if (renderer.PropertyBlock == colors && colors.TryGetColor(ColorOverride.BaseColor, out var shown) && shown == color)
        {
            return;
        }

        colors.SetColor(ColorOverride.BaseColor, color);
        renderer.SetPropertyBlock(colors);
    }

    private static void Untint(Renderer? renderer)
    {
        if (renderer is not null && renderer.PropertyBlock is not null)
        {
            renderer.SetPropertyBlock(null);
        }
    }

    private static void SetMaterial(Renderer? renderer, Material material)
    {
        if (renderer is not null && renderer.sharedMaterial != material)
        {
            renderer.sharedMaterial = material;
        }
    }

    private static void SetScale(Transform? target, Vector3 scale)
    {
        if (target is not null && target.LocalScale != scale)
        {
            target.LocalScale = scale;
        }
    }

    private static void SetLocalPosition(Transform target, Vector3 position)
    {
        if (target.LocalPosition != position)
        {
            target.LocalPosition = position;
        }
    }

    private static void SetLocalRotation(Transform target, Quaternion rotation)
    {
        if (target.LocalRotation != rotation)
        {
            target.LocalRotation = rotation;
        }
    }

    private static void SetRotation(Transform target, Quaternion rotation)
    {
        if (target.Rotation != rotation)
        {
            target.Rotation = rotation;
        }
    }
}
