using System.Numerics;
using Valdry.Platform;
using Valdry.Weapons;

namespace Valdry.Army;

/// <summary>
/// One animated body with health: a squad soldier or any enemy. Bodies are pooled by their owners and ticked by
/// them through <see cref="TickFeedback"/>; they never tick themselves.
/// </summary>
public sealed class Soldier : Component
{
    public const float DefaultDeathDuration = 0.85f;

    private const float SurvivedFlashSeconds = 0.09f;
    private const float KillingFlashSeconds = 0.18f;
    private const float PopSeconds = 0.23f;
    private const float PopStrength = 0.14f;

    // The body's proportions put its chest at 0.85 and its muzzle 0.55 ahead at a scale of 0.65.
    private const float ChestPerScale = 0.85f / 0.65f;
    private const float MuzzlePerScale = 0.55f / 0.65f;

    private static readonly ProfilerMarker FeedbackMarker = new("Valdry.Soldier.Feedback");
    private static readonly Color HitColor = new(1f, 0.42f, 0.27f, 1f);

    // One override serves every body; per thread because each frame loop (and each test) runs on its own.
    [ThreadStatic] private static ColorOverride? sharedFlash;

    public AnimationPlayer? animator;
    public SceneObject? akMesh;
    public SceneObject? smgMesh;

    /// <summary>How far in front of the body's centre a frontal hit lands; enemy archetypes overwrite it.</summary>
    public float forwardHitHalfWidth = 0.48f;

    private string? animationState;
    private Renderer[]? visualRenderers;
    private float flashUntil;
    private float spawnAt;
    private bool flashing;
    private Vector3 baseScale = Vector3.One;
    private float deathDuration = DefaultDeathDuration;

    public float Health { get; private set; }

    public float MaxHealth { get; private set; }

    public bool Alive => Health > 0f;

    /// <summary>Earliest run time of the next shot; the combat moves it on. +infinity for melee bodies.</summary>
    public float NextShot { get; set; }

    /// <summary>Run time at which a dead body may be hidden and reused; +infinity while alive.</summary>
    public float RecycleAt { get; private set; }

    /// <summary>Mesh name of the weapon held; empty for melee bodies.</summary>
    public string CurrentWeapon { get; private set; } = string.Empty;

    /// <summary>Chest height of the body, where shots aim.</summary>
    public Vector3 AimPoint => Transform.Position + Vector3.UnitY * (Transform.LossyScale.Y * ChestPerScale);

    /// <summary>Where this body's shots start.</summary>
    public Vector3 Muzzle => AimPoint + Transform.Forward * (Transform.LossyScale.Y * MuzzlePerScale);

    public void Spawn(float health, WeaponData weapon, float firstShot)
    {
        ResetBody(health, firstShot);
        deathDuration = DefaultDeathDuration;
        SetWeapon(weapon);
    }

    public void SpawnMelee(float health, float scale, float deathSeconds)
    {
        ResetBody(health, 0f);
        baseScale = Vector3.One * scale;
        Transform.LocalScale = baseScale;
        CurrentWeapon = string.Empty;
        deathDuration = deathSeconds;
        NextShot = float.PositiveInfinity;
    }

    /// <summary>Hides the body at once and makes it free for reuse.</summary>
    public void Despawn()
    {
        ClearFlash();
        Health = 0f;
        RecycleAt = 0f;
        SceneObject.SetActive(false);
    }

    public void SetWeapon(WeaponData weapon)
    {
        CurrentWeapon = weapon.meshName;
        akMesh?.SetActive(CurrentWeapon == "AK");
        smgMesh?.SetActive(CurrentWeapon == "SMG");
    }

    /// <summary>Applies a hit; true only when this hit killed the body.</summary>
    public bool TakeDamage(float amount, float now)
    {
        if (amount <= 0f || !Alive)
        {
            return false;
        }

        Health = MathF.Max(0f, Health - amount);
        flashUntil = now + (Health > 0f ? SurvivedFlashSeconds : KillingFlashSeconds);
        if (!flashing)
        {
            ApplyFlash();
        }

        if (Health > 0f)
        {
            return false;
        }

        if (animator is not null)
        {
            animator.Speed = 1f;
        }

        Animate(SoldierAnimation.Death);
        RecycleAt = now + deathDuration;
        return true;
    }

    /// <summary>Ends a due hit flash and plays the spawn pop; the owner calls it once a frame.</summary>
    public void TickFeedback(float now)
    {
        using (FeedbackMarker.Auto())
        {
            if (flashing && now >= flashUntil)
            {
                ClearFlash();
            }

            if (!Alive)
            {
                return;
            }

            var age = now - spawnAt;
            var pulse = age >= 0f && age < PopSeconds ? 1f + PopStrength * MathF.Sin(age / PopSeconds * MathF.PI) : 1f;
            var target = baseScale * pulse;
            if (Vector3.DistanceSquared(target, Transform.LocalScale) >= 9.99999944e-11f)
            {
                Transform.LocalScale = target;
            }
        }
    }

    /// <summary>Starts <paramref name="state"/> from its beginning unless it is already the current state.</summary>
    public void Animate(string state)
    {
        if (string.Equals(state, animationState, StringComparison.Ordinal))
        {
            return;
        }

        animationState = state;
        animator?.Play(state);
    }

    /// <summary>Turns the body to face <paramref name="point"/> on the ground plane.</summary>
    public void Aim(Vector3 point)
    {
        var d = point - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > 0.001f)
        {
            Transform.Rotation = Transform.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        }
    }

    private void ResetBody(float health, float firstShot)
    {
        // Made on the thread that spawns the bodies, which is the one that plays them: the first hit of a run is free.
        sharedFlash ??= new ColorOverride();
        if (visualRenderers is null || visualRenderers.Length == 0)
        {
            var found = new List<Renderer>();
            SceneObject.GetComponentsInChildren(found, includeInactive: true);
            visualRenderers = found.ToArray();
            baseScale = Transform.LocalScale;
        }

        ClearFlash();
        SceneObject.SetActive(true);
        Health = MaxHealth = health;
        NextShot = firstShot;
        RecycleAt = float.PositiveInfinity;
        spawnAt = firstShot;
        flashUntil = 0f;
        Transform.LocalScale = baseScale;

        animationState = null;
        if (animator is not null)
        {
            animator.Speed = 1f;
            animator.Rebind();
            animator.Advance(0f);
        }

        Animate(SoldierAnimation.Idle);
    }

    private void ApplyFlash()
    {
        var flash = sharedFlash ??= new ColorOverride();
        flash.Clear();
        flash.SetColor(ColorOverride.BaseColor, HitColor);
        flash.SetColor(ColorOverride.PlainColor, HitColor);
        foreach (var renderer in visualRenderers ?? [])
        {
            if (!renderer.IsDestroyed)
            {
                renderer.SetPropertyBlock(flash);
            }
        }

        flashing = true;
    }

    private void ClearFlash()
    {
        if (!flashing)
        {
            return;
        }

        foreach (var renderer in visualRenderers ?? [])
        {
            if (!renderer.IsDestroyed)
            {
                renderer.SetPropertyBlock(null);
            }
        }

        flashing = false;
    }
}
