/*
 * Walks one enemy body to a spot ahead of the squad and plays out its swings on a clock the caller
 * supplies. Advance moves and Tick fights; they meet in Attacking, which Tick sets when a soldier
 * is in contact range and which halts Advance until the swing has recovered. Tick compares now
 * with stored absolute times, so a clock that starts over needs ResetBrute first. Damage lands
 * once per swing, on whoever is in the area then, not necessarily the soldier that triggered it.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Enemies;

/// <summary>
/// A self-contained melee enemy with its own tuning: it walks up to just in front of the squad's frontmost
/// soldier and swings its shovel at up to <see cref="maxVictims"/> soldiers in front of it. Nothing drives it by
/// itself: its user calls <see cref="ResetBrute"/> once and <see cref="Advance"/> and <see cref="Tick"/> every frame.
/// </summary>
public sealed class MeleeBrute : Component
{
    private const float AreaDepth = 2.2f;
    private const float AreaHalfWidth = 1.15f;
    private const float FrontOffset = 1.15f;
    private const float MinX = -1.2f;
    private const float MaxX = 3.5f;

    public Soldier? soldier;
    public SceneObject? shovel;
    public TextLabel? healthLabel;
    public float speed = 3.6f;
    public float contactRange = 1.8f;
    public float damage = 22f;
    /// <summary>
    /// Windup, recovery and cooldown all count from the start of the swing: one begun at 10 hits
    /// from 10.34, frees the body from 10.87 and allows another from 11.5. Keep windup at or below
    /// recovery, or the swing can end before it hits.
    /// </summary>
    public float windup = 0.34f;
    public float recovery = 0.87f;
    public float cooldown = 1.5f;
    public int maxVictims = 2;

    private float attackAt;
    private float nextAttack;
    private bool impacted;
    private int displayedHealth = -1;
    private Transform? view;

    public bool Attacking { get; private set; }

    public int Impacts { get; private set; }

    /// <summary>Clears the attack state and arms the body with its shovel; health is left as it is.</summary>
    public void ResetBrute()
    {
        Attacking = false;
        Impacts = 0;
        attackAt = 0f;
        nextAttack = 0f;
        impacted = false;
        // Differs from any health number of 0 or more, so the refresh below rewrites the label.
        displayedHealth = -1;
        view = Scene.MainCamera?.Transform;
        soldier?.akMesh?.SetActive(false);
        soldier?.smgMesh?.SetActive(false);
        shovel?.SetActive(true);
        RefreshHealth();
    }

    public void Advance(float dt, ArmyController? army)
    {
        if (soldier is null || !soldier.Alive || Attacking || army is null)
        {
            return;
        }

        // Starting from the army's own z gives a goal even when nobody is living.
        var front = army.Transform.Position.Z;
        for (var i = 0; i < army.Living.Count; i++)
        {
            front = MathF.Max(front, army.Living[i].Transform.Position.Z);
        }

        var goal = new Vector3(Math.Clamp(army.Transform.Position.X, MinX, MaxX), 0f, front + FrontOffset);
        var transform = soldier.Transform;
        var position = transform.Position;
        var toGoal = goal - position;
        var stride = speed * MathF.Max(dt, 0f);
        // Within one stride it lands exactly on the goal instead of overshooting: at speed 3.6 and
        // dt 0.02 the stride is 0.072.
        var next = toGoal.Length() < stride ? goal : position + Vector3.Normalize(toGoal) * stride;
        transform.Position = next;
        soldier.Animate(Vector3.DistanceSquared(next, position) > 1e-5f ? SoldierAnimation.Run : SoldierAnimation.Idle);
        transform.Rotation = Transform.Yaw(180f);
    }

    public void Tick(ArmyController? army, float now)
    {
        RefreshHealth();
        if (soldier is null || !soldier.Alive)
        {
            // Death during the windup cancels the blow, since this check comes before the impact.
            Attacking = false;
            return;
        }

        if (Attacking)
        {
            // Tested before recovery, so one long frame that spans both still deals the hit.
            if (!impacted && now >= attackAt + windup)
            {
                impacted = true;
                ApplyMeleeDamage(army, now);
            }

            if (now >= attackAt + recovery)
            {
                Attacking = false;
                soldier.Animate(SoldierAnimation.Idle);
            }

            return;
        }

        var target = army?.Nearest(soldier.Transform.Position);
        if (now >= nextAttack && target is not null
            && Vector3.DistanceSquared(target.Transform.Position, soldier.Transform.Position) <= contactRange * contactRange)
        {
            Attacking = true;
            impacted = false;
            attackAt = now;
            nextAttack = now + cooldown;
            soldier.Aim(target.Transform.Position);
            soldier.Animate(SoldierAnimation.Punch);
        }
    }

    private void ApplyMeleeDamage(ArmyController? army, float now)
    {
        // Counts swings that reach their impact, even those that strike nobody.
        Impacts++;
        if (army is null)
        {
            return;
        }

        var transform = soldier!.Transform;
        var position = transform.Position;
        var forward = transform.Forward;
        var right = transform.Right;
        var hits = 0;
        var living = army.Living;
        // Runs backwards so that, if Damage removes the victim from the list, only entries already
        // visited shift.
        for (var i = living.Count - 1; i >= 0 && hits < maxVictims; i--)
        {
            // Covers a list that shrank by several entries during one Damage call.
            if (i >= living.Count)
            {
                continue;
            }

            var victim = living[i];
            var d = victim.Transform.Position - position;
            var along = Vector3.Dot(d, forward);
            if (along < 0f || along > AreaDepth || MathF.Abs(Vector3.Dot(d, right)) > AreaHalfWidth)
            {
                continue;
            }

            army.Damage(victim, damage, now);
            hits++;
        }
    }

    private void RefreshHealth() => HealthLabel.Refresh(healthLabel, soldier, view, ref displayedHealth);
}
