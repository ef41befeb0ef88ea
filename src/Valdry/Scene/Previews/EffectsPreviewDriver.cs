/*
 * Runs the shot effects, the squad and the coins off one private clock, so a tracer, a soldier's
 * next shot and a coin are timed on the same scale. Restart zeroes that clock and refills the
 * squad. After that, each Update adds the frame time, ticks effects and squad, lets Fire emit the
 * tracers that are due, then emits a coin if its beat has come.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Combat;
using Valdry.Platform;
using Valdry.Weapons;

namespace Valdry.Scene.Previews;

/// <summary>
/// Plays the effects preview on its own clock: every soldier whose shot is due fires one tracer straight ahead, to
/// the post in its column or the weapon's full range, and a coin pops over the next post at a steady beat.
/// </summary>
public sealed class EffectsPreviewDriver : Component
{
    public const float CoinInterval = 0.15f;

    public ArmyController? army;
    public ShotEffects? effects;

    private float now;
    private float nextCoin;
    private int nextPost;

    public int Shots { get; private set; }

    public void Restart(WeaponData weapon)
    {
        now = 0f;
        nextCoin = 0f;
        Shots = 0;
        effects?.Clear();
        if (army is not null)
        {
            army.ResetArmy(weapon, now);
            // The reset leaves one soldier standing, so 11 more make the 12.
            army.Add(EffectsPreview.Soldiers - 1, now);
        }
    }

    protected internal override void Update()
    {
        if (army is null || effects is null)
        {
            return;
        }

        var dt = Scene.Time.DeltaTime;
        now += dt;
        effects.Tick(now);
        army.Tick(now, dt, running: false);
        Fire(army, effects);
        if (now >= nextCoin && effects.Coins is { } coins)
        {
            var post = EffectsPreview.PostPositions[nextPost];
            coins.Emit(post + Vector3.UnitY * (EffectsPreview.PostHeight + CoinFeedbackPool.HeadOffset), now);
            nextPost = (nextPost + 1) % EffectsPreview.PostPositions.Length;
            // Counted from the current time, so a long frame yields one coin and the missed beats
            // are dropped.
            nextCoin = now + CoinInterval;
        }
    }

    private void Fire(ArmyController squad, ShotEffects shots)
    {
        var living = squad.Living;
        var weapon = squad.Weapon;
        for (var i = 0; i < living.Count; i++)
        {
            var soldier = living[i];
            if (now < soldier.NextShot)
            {
                continue;
            }

            soldier.NextShot = now + squad.ShotInterval;
            soldier.Transform.LocalRotation = Quaternion.Identity;
            var muzzle = soldier.Muzzle;
            var length = weapon.range;
            var hit = false;
            foreach (var post in EffectsPreview.PostPositions)
            {
                // Distance from the muzzle to the post's near face: with the muzzle at z 0.5, the
                // post at z 8 gives 8 - 0.55 - 0.5 = 6.95. A post behind the muzzle gives a
                // negative value and is ignored. Since length shrinks with each hit, the nearest
                // post in the column wins.
                var ahead = post.Z - EffectsPreview.PostHalfWidth - muzzle.Z;
                if (MathF.Abs(post.X - muzzle.X) <= EffectsPreview.PostHalfWidth && ahead >= 0f && ahead < length)
                {
                    length = ahead;
                    hit = true;
                }
            }

            shots.Emit(muzzle, muzzle + Vector3.UnitZ * length, weapon.tracerColor, now, hit);
            Shots++;
        }
    }
}
