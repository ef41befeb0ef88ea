using System.Numerics;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;

namespace Valdry.Obstacles;

/// <summary>
/// A stack of tires on the bonus lane: it holds the lane until its hit points are shot away, and it may guard a
/// gate. The label shows the hit points rounded up and is rewritten only when that number changes.
/// </summary>
public sealed class TireObstacle : Component
{
    private const float AimHeight = 1.1f;
    private const float ImpactStrength = 0.08f;

    /// <summary>Hit points at reset; the field overwrites it from the stage table.</summary>
    public float initialHealth = 150f;

    public TireKind kind = TireKind.Passage;

    /// <summary>The stage's run progress; informational.</summary>
    public float encounterProgress;

    /// <summary>Optional weapon model shown on <see cref="TireKind.Weapon"/> tires.</summary>
    public Transform? weaponIndicator;

    /// <summary>Its centre and size give the tire's bounds.</summary>
    public BoxCollider? hitbox;

    /// <summary>Hidden once the tire is destroyed.</summary>
    public SceneObject? visuals;

    public TextLabel? label;

    /// <summary>Impact pulse and destruction burst.</summary>
    public GatePresentation? presentation;

    private int displayedHealth;

    public float Health { get; private set; }

    /// <summary>The hit points were fixed by the first hit.</summary>
    public bool ResistanceLocked { get; private set; }

    public bool Destroyed => Health <= 0f;

    public bool WeaponVisible => weaponIndicator is not null && weaponIndicator.SceneObject.ActiveInHierarchy;

    /// <summary>The hitbox in world space: its local centre carried by the tire's transform, its size by the tire's
    /// world scale.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var center = hitbox?.center ?? Vector3.Zero;
            var size = hitbox?.size ?? Vector3.Zero;
            return new Bounds(Transform.TransformPoint(center), size * Transform.LossyScale * 0.5f);
        }
    }

    public Vector3 AimPoint => Transform.Position + Vector3.UnitY * AimHeight;

    public void ResetObstacle()
    {
        ResistanceLocked = false;
        Health = MathF.Max(initialHealth, 1f);
        ReserveTexts();
        if (hitbox is not null)
        {
            hitbox.Enabled = true;
        }

        visuals?.SetActive(true);
        presentation?.ResetPresentation();
        UpdateText();
        ResetWeaponIndicator();
    }

    /// <summary>One shot lands; false when there was no damage or the tire was already destroyed.</summary>
    public bool Hit(float damage, float now)
    {
        if (MathF.Min(damage, Health) <= 0f)
        {
            return false;
        }

        ResistanceLocked = true;
        Health = MathF.Max(0f, Health - damage);
        UpdateText();
        presentation?.ImpactStrength(ImpactStrength, now);
        if (Health <= 0f)
        {
            weaponIndicator?.SceneObject.SetActive(false);
            if (hitbox is not null)
            {
                hitbox.Enabled = false;
            }

            visuals?.SetActive(false);
            presentation?.Collect(now);
            Scene.Audio.Play(AudioCue.TireBreak);
        }

        return true;
    }

    /// <summary>Fixes the hit points once, before the first hit; a destroyed tire keeps what it has.</summary>
    public void LockResistance(float health)
    {
        if (ResistanceLocked || Destroyed)
        {
            return;
        }

        ResistanceLocked = true;
        initialHealth = Health = MathF.Max(health, 1f);
        ReserveTexts();
        UpdateText();
    }

    public void Tick(float now)
    {
        presentation?.Tick(now, Health > 0f);
        if (WeaponVisible)
        {
            var turn = Transform.Yaw(20f * MathF.Sin(0.65f * now));
            if (weaponIndicator!.LocalRotation != turn)
            {
                weaponIndicator.LocalRotation = turn;
            }
        }
    }

    private void UpdateText()
    {
        var shown = (int)MathF.Ceiling(Health);
        if (label is null || (shown == displayedHealth && label.Text.Length > 0))
        {
            return;
        }

        displayedHealth = shown;
        label.Text = NumberTexts.Plain.Get(shown);
    }

    private void ResetWeaponIndicator()
    {
        weaponIndicator?.SceneObject.SetActive(kind == TireKind.Weapon && Health > 0f);
    }

    // Every number the label can show from here down to 0, so hits never format text.
    private void ReserveTexts() => NumberTexts.Plain.Reserve(0, (int)Math.Min(MathF.Ceiling(Health), int.MaxValue));
}
