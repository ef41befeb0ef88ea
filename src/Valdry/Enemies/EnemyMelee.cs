/*
 * Moves one enemy body toward the army and runs its timed attacks. A reset fills in the stats and
 * clears the cycle, so it must come before the first Advance or Tick. Advance steers, keeps the
 * step within barrier, allies and track, and turns the body; Tick then judges range and the hit
 * area from that position and facing. The two share the attack state: Advance holds a standard
 * enemy on the target Tick chose and leaves the animation alone during a swing, while a contact
 * with the player seen by Advance is handed to Tick through a flag.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;

namespace Valdry.Enemies;

/// <summary>
/// The behaviour on every enemy body: live stats from its archetype and theme at each spawn, one steering step a
/// frame (driven by the field's movement), and the attack cycle (driven by the field's melee tick): pick a
/// target, wind up, land the hit on the soldiers in front, recover, wait. A standard enemy that reaches the
/// player's own soldier takes the nearest other soldier instead.
/// </summary>
public sealed class EnemyMelee : Component
{
    public const float BreachRadius = 0.55f;
    /// <summary>
    /// Weight on the sideways error before the direction is normalised: it bends the path toward
    /// the target's lane without adding speed. With 1 unit to go on both axes the direction is (2,
    /// 1)/√5, so about 89 % of the speed goes sideways.
    /// </summary>
    public const float LateralTracking = 2f;
    public const float TurnDegreesPerSecond = 240f;

    private const float BreachRadiusSquared = BreachRadius * BreachRadius;

    private static readonly ProfilerMarker TargetMarker = new("Valdry.Enemy.Targeting");
    private static readonly ProfilerMarker MeleeMarker = new("Valdry.Enemy.Melee");

    // Never filled: queries through it read the army directly.
    private static readonly EnemyTargetSnapshot FallbackTargets = new();

    public Soldier? body;
    public EnemyArchetypeConfig config = new();
    public TextLabel? healthLabel;

    /// <summary>Parts that wear the theme's material.</summary>
    public List<Renderer> modelRenderers = new();

    /// <summary>The field's shared snapshot, given at every run reset.</summary>
    public EnemyTargetSnapshot? targets;

    /// <summary>The lane barrier, given at reset and before every steering step.</summary>
    public EnemyLaneBarrier barrier;

    /// <summary>
    /// Set by Advance when it starts a step touching the player, and consumed by the next
    /// ResolveBreach, so the contact still counts if that step carries the body out of reach.
    /// </summary>
    private bool pendingBreach;
    private float attackAt;
    private float nextAttack;
    /// <summary>
    /// Limits a swing to one impact. It also decides whether a swing cut short gives its cooldown
    /// back and whether a breach may replace it.
    /// </summary>
    private bool impacted;
    private int displayedHealth = -1;
    private Transform? view;
    private Soldier? attackTarget;

    public EnemyLevelTheme? Theme { get; private set; }

    public bool Attacking { get; private set; }

    /// <summary>Impacts since the last reset, breaches included.</summary>
    public int Impacts { get; private set; }

    /// <summary>Soldiers actually damaged since the last reset, breach victims included.</summary>
    public int DamageApplications { get; private set; }

    public int BreachResolutions { get; private set; }

    public float Damage { get; private set; }

    public float Cooldown { get; private set; }

    public float MoveSpeed { get; private set; }

    /// <summary>Sideways offset kept while far from the target; set at spawn.</summary>
    public float PursuitOffset { get; set; }

    /// <summary>Earliest run time of the next attack start.</summary>
    public float NextAttack => nextAttack;

    private bool IsStandard => config.role == EnemyRole.Standard;

    /// <summary>
    /// Before the field hands over its snapshot, queries go through the shared fallback, so callers
    /// need no null check.
    /// </summary>
    private EnemyTargetSnapshot Occupancy => targets ?? FallbackTargets;

    /// <summary>(Re)spawns the body with full health and its effective stats and clears every attack state.</summary>
    public void ResetEnemy(EnemyLevelTheme theme, float initialHealthMultiplier, float damageMultiplier, float cooldownMultiplier, float speedMultiplier) =>
        ResetEnemyAtHealth(theme, SpawnHealth(theme, config, initialHealthMultiplier), damageMultiplier, cooldownMultiplier, speedMultiplier);

    /// <summary>As <see cref="ResetEnemy"/>, with the health given outright (at least 1 % of the themed base health):
    /// a health multiplier cannot always hit an exact number in float arithmetic.</summary>
    public void ResetEnemyAtHealth(EnemyLevelTheme theme, float health, float damageMultiplier, float cooldownMultiplier, float speedMultiplier)
    {
        Theme = theme;
        attackTarget = null;
        impacted = false;
        Damage = MathF.Max(damageMultiplier, 0f) * theme.Damage(config);
        // The cooldown runs from the start of a swing, so it is held to at least the swing's own
        // length: a themed 0.8 s with a 1 s attack becomes 1 s.
        Cooldown = MathF.Max(config.attackDuration, MathF.Max(cooldownMultiplier, 0.1f) * theme.Cooldown(config));
        MoveSpeed = MathF.Max(speedMultiplier, 0.1f) * theme.Speed(config);
        Attacking = false;
        attackAt = 0f;
        nextAttack = 0f;
        PursuitOffset = 0f;
        Impacts = 0;
        DamageApplications = 0;
        BreachResolutions = 0;
        pendingBreach = false;
        displayedHealth = -1;
        view = Scene.MainCamera?.Transform;

        // A theme without a material for this archetype leaves the renderers as they are.
        var material = theme.Material(config);
        if (material is not null)
        {
            for (var i = 0; i < modelRenderers.Count; i++)
            {
                modelRenderers[i].sharedMaterial = material;
            }
        }

        // The floor is the health a 0.01 multiplier gives, the same minimum SpawnHealth applies,
        // so values coming through ResetEnemy pass unchanged.
        health = MathF.Max(health, SpawnHealth(theme, config, 0.01f));
        body!.SpawnMelee(health, config.scale, config.deathDuration);
        body.forwardHitHalfWidth = config.hitHalfWidth;
        // The limit is applied while the value is still a float, so a huge health is never cast to
        // an int that cannot hold it. A health of 12.3 reserves up to 13.
        NumberTexts.Plain.Reserve(0, (int)MathF.Min(MathF.Ceiling(health), NumberTexts.MaxReserved - 1));
        RefreshHealth();
    }

    /// <summary>Health and maximum health a spawn with health multiplier <paramref name="multiplier"/> gives.</summary>
    public static float SpawnHealth(EnemyLevelTheme theme, EnemyArchetypeConfig config, float multiplier) =>
        MathF.Max(multiplier, 0.01f) * config.maxHealth * theme.healthMultiplier;

    /// <summary>One steering step toward the spot in front of the target; leaves the new position in the body.</summary>
    public void Advance(float dt, ArmyController? army, Vector3 separation, float halfTrack)
    {
        if (body is null || !body.Alive || army is null)
        {
            return;
        }

        // A standard enemy stays with its living target during a swing, because Tick drops the
        // swing once that target is out of range. Other roles pick again at each step.
        var target = IsStandard && Attacking && attackTarget is { Alive: true } ? attackTarget : Nearest(army);
        if (target is null)
        {
            return;
        }

        var transform = body.Transform;
        var position = transform.Position;
        // Checked at the position before the step, since the constraints below may move the body
        // out of the breach radius.
        if (IsStandard && army.PlayerAlive && NearPlayer(army.Player!, position))
        {
            pendingBreach = true;
        }

        dt = MathF.Max(dt, 0f);
        var t = target.Transform.Position;
        var horizontal = MathF.Sqrt((t.X - position.X) * (t.X - position.X) + (t.Z - position.Z) * (t.Z - position.Z));
        // The sideways offset fades out on approach: full from 20 units away, half at 12, none
        // within 4, where the enemy must line up with its target.
        var weight = Math.Clamp((horizontal - 4f) / 16f, 0f, 1f);
        // An enemy of another role that is already past its target stops on the far side instead
        // of turning back through it. With the target at Z 10 and a spacing of 1, one standing at
        // 9.5 heads for 9, while a standard enemy there heads for 11.
        var goalZ = !IsStandard && position.Z < t.Z - 0.1f ? t.Z - config.contactSpacing : t.Z + config.contactSpacing;
        var goal = new Vector3(t.X + weight * PursuitOffset, t.Y, goalZ);
        var routed = barrier.Route(position, goal, config.hitHalfWidth);

        var error = new Vector3(LateralTracking * (routed.X - position.X), 0f, routed.Z - position.Z);
        var errorSquared = error.LengthSquared();
        var errorLength = MathF.Sqrt(errorSquared);
        // At the goal the error has no direction, and dividing by its length would give NaN.
        var velocity = errorSquared <= 1e-6f || errorLength <= 1e-5f ? Vector3.Zero : error / errorLength * MoveSpeed;

        var push = separation;
        // Crowding may add at most 35 % of the move speed, so neighbours deflect an enemy but
        // cannot overpower its pursuit: at speed 2 the push is cut to 0.7.
        var pushLimit = 0.35f * MoveSpeed;
        var pushLength = push.Length();
        if (pushLength > pushLimit)
        {
            push *= pushLimit / pushLength;
        }

        var step = (velocity + push) * dt;
        var stepLength = step.Length();
        // The step never exceeds the distance to the goal. This stops overshoot, and a body
        // exactly on its goal is not moved by the push. The division is sound because stepLength
        // is above zero whenever it exceeds remaining.
        var remaining = Vector3.Distance(position, routed);
        if (stepLength > remaining)
        {
            step *= remaining / stepLength;
        }

        var next = barrier.Constrain(position, position + step, config.hitHalfWidth);
        if (IsStandard)
        {
            next = ConstrainFront(army, position, next);
        }

        // The track limit comes last and so has the final say on X. With a half track of 5 and a
        // half width of 0.5 the body keeps within ±4.35. On a track too narrow for the body low
        // exceeds high, and high wins, where Math.Clamp would throw.
        var low = config.hitHalfWidth - halfTrack + 0.15f;
        var high = halfTrack - config.hitHalfWidth - 0.15f;
        next.X = MathF.Min(MathF.Max(next.X, low), high);
        transform.Position = next;

        Turn(transform, new Vector3(t.X - next.X, 0f, t.Z - next.Z), dt);
        // During a swing the animation and its speed belong to Tick. The test uses the step before
        // the constraints, so a body held back by the barrier or allies still runs.
        if (!Attacking)
        {
            SetSpeed(1f);
            body.Animate(step.LengthSquared() > 1e-6f ? SoldierAnimation.Run : SoldierAnimation.Idle);
        }
    }

    /// <summary>One step of the attack cycle.</summary>
    public void Tick(ArmyController? army, float now)
    {
        using (MeleeMarker.Auto())
        {
            // Refreshed ahead of the alive check, so the label also follows the health of a body
            // that has died.
            RefreshHealth();
            if (body is null || !body.Alive)
            {
                attackTarget = null;
                Attacking = false;
                return;
            }

            // A breach takes precedence over the normal cycle and uses up the whole tick.
            if (IsStandard && ResolveBreach(army, now))
            {
                return;
            }

            var position = body.Transform.Position;
            if (Attacking)
            {
                // A standard enemy gives up a swing once its target is dead, behind the barrier or
                // out of range. Other roles finish theirs, and the hit area decides who is struck.
                if (IsStandard && (attackTarget is not { Alive: true }
                    || barrier.Blocks(position, attackTarget.Transform.Position)
                    || Vector3.Distance(position, attackTarget.Transform.Position) > config.attackRange))
                {
                    // A swing that never landed costs no cooldown. Started at 10 with a cooldown
                    // of 2 and broken off at 10.2, it allows a new attack from 10.2 instead of 12;
                    // after the impact the 12 stands.
                    if (!impacted)
                    {
                        nextAttack = now;
                    }

                    Attacking = false;
                    attackTarget = null;
                    SetSpeed(1f);
                    body.Animate(SoldierAnimation.Run);
                    return;
                }

                // Impact is tested before the end of the swing and without returning between them,
                // so one long frame that passes both times still lands the hit.
                if (!impacted && now >= attackAt + config.ImpactDelay)
                {
                    impacted = true;
                    ApplyMeleeDamage(army!, now);
                }

                if (now >= attackAt + config.attackDuration)
                {
                    attackTarget = null;
                    Attacking = false;
                    SetSpeed(1f);
                    body.Animate(SoldierAnimation.Idle);
                }

                return;
            }

            // Most of the field stands far from the squad: no need to pick a target it could not reach.
            if (now < nextAttack || !Occupancy.MayReach(army, position, config.attackRange))
            {
                return;
            }

            var target = Nearest(army);
            if (target is not null && !barrier.Blocks(position, target.Transform.Position)
                && Vector3.DistanceSquared(position, target.Transform.Position) <= config.attackRange * config.attackRange)
            {
                attackTarget = target;
                Attacking = true;
                impacted = false;
                attackAt = now;
                nextAttack = now + Cooldown;
                body.Aim(target.Transform.Position);
                SetSpeed(1f / config.attackDuration);
                body.Animate(SoldierAnimation.Attack);
            }
        }
    }

    /// <summary>What one hit of this enemy takes from <paramref name="target"/>.</summary>
    public float DamageFor(Soldier target) => config.role switch
    {
        EnemyRole.Standard => target.MaxHealth * 0.5f,
        EnemyRole.Boss => MathF.Max(Damage, target.Health),
        _ => Damage,
    };

    /// <summary>For a standard enemy the proposal held out of the allies' clearance; for others unchanged.</summary>
    public Vector3 ConstrainFront(ArmyController? army, Vector3 from, Vector3 proposed) =>
        IsStandard ? Occupancy.ConstrainFront(army, from, proposed, barrier, config.contactSpacing) : proposed;

    /// <summary>
    /// Standard enemies choose through the snapshot's front query, which takes barrier and spacing
    /// into account; other roles take the plain nearest soldier, straight from the army when no
    /// snapshot was given. The body must be set.
    /// </summary>
    private Soldier? Nearest(ArmyController? army)
    {
        using (TargetMarker.Auto())
        {
            var position = body!.Transform.Position;
            if (IsStandard)
            {
                return Occupancy.FrontTarget(army, position, barrier, config.contactSpacing);
            }

            return targets is not null ? targets.Nearest(army, position) : army?.Nearest(position);
        }
    }

    private bool NearPlayer(Soldier player, Vector3 position) =>
        player.Alive
        && Vector3.DistanceSquared(position, player.Transform.Position) <= BreachRadiusSquared
        && !barrier.Blocks(position, player.Transform.Position);

    /// <summary>
    /// The area is the front half of a circle of attackRange, cut to a strip of areaHalfWidth on
    /// either side. With range 2 and half width 0.5, a soldier 1 ahead and 0.4 aside is hit, one
    /// 0.6 aside is not. It follows the current facing, which Advance keeps turning during the
    /// wind-up.
    /// </summary>
    private bool InImpactArea(Soldier target)
    {
        var transform = body!.Transform;
        var position = transform.Position;
        var targetPosition = target.Transform.Position;
        if (barrier.Blocks(position, targetPosition))
        {
            return false;
        }

        var d = targetPosition - position;
        return d.LengthSquared() <= config.attackRange * config.attackRange
            && Vector3.Dot(d, transform.Forward) >= 0f
            && MathF.Abs(Vector3.Dot(d, transform.Right)) <= config.areaHalfWidth;
    }

    private void ApplyMeleeDamage(ArmyController army, float now)
    {
        Impacts++;
        var target = attackTarget;
        // The chosen target goes first, so others cannot use up the victim limit before it. If it
        // is missed it takes no slot, but an enemy limited to one victim does not look for a
        // replacement.
        var hits = ApplyHit(army, target, now) ? 1 : 0;
        if (config.maxVictims == 1)
        {
            return;
        }

        var living = army.Living;
        // Walking backwards and checking the index again lets the loop survive a hit that shortens
        // the living list, even by several entries.
        for (var i = living.Count - 1; i >= 0 && hits < config.maxVictims; i--)
        {
            if (i >= living.Count)
            {
                continue;
            }

            var soldier = living[i];
            if (soldier != target && ApplyHit(army, soldier, now))
            {
                hits++;
            }
        }
    }

    private bool ApplyHit(ArmyController? army, Soldier? target, float now)
    {
        if (army is null || target is not { Alive: true } || !InImpactArea(target) || !army.Damage(target, DamageFor(target), now))
        {
            return false;
        }

        DamageApplications++;
        return true;
    }

    private bool ResolveBreach(ArmyController? army, float now)
    {
        var player = army?.Player;
        var near = army is not null && army.PlayerAlive && NearPlayer(player!, body!.Transform.Position);
        var pending = pendingBreach;
        // Cleared before any of the exits below, so a contact that cannot be resolved now is
        // forgotten unless the enemy touches the player again.
        pendingBreach = false;
        if (!near && !pending)
        {
            return false;
        }

        // The cooldown holds a breach back, except that a swing still winding up is turned into
        // one. For a swing begun at 10 with a cooldown of 2, a breach passes at 10.3 before the
        // impact, but after it must wait until 12.
        if (now < nextAttack && !(Attacking && !impacted))
        {
            return false;
        }

        if (army is null || !army.PlayerAlive)
        {
            return false;
        }

        var position = body!.Transform.Position;
        Soldier? victim = null;
        var best = float.PositiveInfinity;
        var living = army.Living;
        // The nearest living soldier other than the player is taken at any distance, with no
        // regard to the barrier.
        for (var i = 0; i < living.Count; i++)
        {
            var soldier = living[i];
            var distance = Vector3.DistanceSquared(soldier.Transform.Position, position);
            if (soldier != player && soldier.Alive && distance < best)
            {
                best = distance;
                victim = soldier;
            }
        }

        // The damage equals the victim's whole remaining health. With nobody else alive, or if the
        // army refuses the damage, no state has changed but the flag, and Tick goes on with the
        // normal cycle.
        if (victim is null || !army.Damage(victim, victim.Health, now))
        {
            return false;
        }

        Attacking = false;
        impacted = true;
        BreachResolutions++;
        attackTarget = null;
        Impacts++;
        DamageApplications++;
        nextAttack = now + Cooldown;
        // Passing the current position as both start and proposal applies the spacing rule at
        // once, without waiting for the next step.
        body.Transform.Position = ConstrainFront(army, position, position);
        SetSpeed(1f);
        body.Animate(SoldierAnimation.Idle);
        return true;
    }

    private void RefreshHealth() => HealthLabel.Refresh(healthLabel, body, view, ref displayedHealth);

    private void Turn(Transform transform, Vector3 look, float dt)
    {
        if (look.LengthSquared() <= 1e-6f)
        {
            return;
        }

        var goal = Transform.LookRotation(look, Vector3.UnitY);
        var current = transform.Rotation;
        // A quaternion and its negative are the same rotation, so the sign is dropped to measure
        // the shorter turn. The cap at 1 keeps rounding from making Acos return NaN.
        var k = MathF.Min(MathF.Abs(Quaternion.Dot(current, goal)), 1f);
        if (k > 0.999999f)
        {
            transform.Rotation = goal;
            return;
        }

        var angle = 2f * MathF.Acos(k) * (180f / MathF.PI);
        // Slerp takes a fraction, so the allowed degrees are divided by those left: 0.05 s allows
        // 12°, a quarter of a 48° turn. The cap at 1 stops it at the goal.
        transform.Rotation = angle == 0f ? goal : Quaternion.Slerp(current, goal, MathF.Min(1f, TurnDegreesPerSecond * dt / angle));
    }

    private void SetSpeed(float speed)
    {
        if (body?.animator is not null)
        {
            body.animator.Speed = speed;
        }
    }
}
