using System.Numerics;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Army;

/// <summary>
/// The player's squad: a fixed pool of bodies, the ordered list of the living ones, their weapon and their
/// multipliers. Sits on the squad's root object, which the motor moves sideways; the living soldiers stand at
/// their formation slots under it. The owner ticks it through <see cref="Tick"/>.
/// </summary>
public sealed class ArmyController : Component
{
    private const float Glide = 14f;
    private const float StaggerStep = 0.025f;

    public Soldier? soldierTemplate;
    public RunSettings settings = new();

    /// <summary>Parent of fallen soldiers, so that they stay where they fell.</summary>
    public SceneObject? fallenRoot;

    private readonly List<Soldier> living = new(64);
    private Soldier[]? pool;

    /// <summary>The living squad in joining order; index 0 is the player's soldier while it lives.</summary>
    public IReadOnlyList<Soldier> Living => living;

    public int Count => living.Count;

    /// <summary>The run's first soldier; stays set after it dies.</summary>
    public Soldier? Player { get; private set; }

    public bool PlayerAlive => Player is not null && Player.Health > 0f;

    public int PoolSize => pool?.Length ?? 0;

    public int PeakCount { get; private set; }

    public int Deaths { get; private set; }

    public WeaponData Weapon { get; private set; } = new();

    public float DamageMultiplier { get; private set; } = 1f;

    /// <summary>World-space radius of the formation after the last reflow.</summary>
    public float LivingRadius { get; private set; }

    /// <summary>Gate-rush mode: the grid shrinks by <see cref="RushFormationScale"/> instead of the lane squeeze.</summary>
    public bool FullWidthFormation { get; set; }

    public RuntimeCombatModifiers Permanent { get; private set; } = RuntimeCombatModifiers.Default;

    public float ShotDamage => Weapon.Damage(Permanent.Damage * DamageMultiplier);

    /// <summary>Seconds between two shots of one soldier.</summary>
    public float ShotInterval => Weapon.Interval / Permanent.FireRate;

    /// <summary>Sideways squeeze of the grid in gate-rush mode: full width up to 3 soldiers, 0.62 from 16 on.</summary>
    public static float RushFormationScale(int count)
    {
        var s = (count - 3) / 13f;
        if (s < 0f)
        {
            return 1f;
        }

        return s > 1f ? 0.62f : 1f - 0.38f * s;
    }

    /// <summary>Builds the pool of hidden bodies unless a complete one already exists.</summary>
    public void Initialize()
    {
        var size = Math.Max(settings.maxSoldiers, 0);
        if (pool is not null && pool.Length == size && (size == 0 || !pool[0].IsDestroyed))
        {
            return;
        }

        DestroyPool();
        if (soldierTemplate is null)
        {
            return;
        }

        pool = new Soldier[size];
        for (var i = 0; i < size; i++)
        {
            var body = Scene.Instantiate(soldierTemplate.SceneObject, SceneObject);
            body.Name = "Ally " + (i + 1);
            body.SetActive(false);
            pool[i] = body.GetComponent<Soldier>()!;
        }
    }

    /// <summary>Empties the squad and starts it with the player's own soldier.</summary>
    public void ResetArmy(WeaponData initialWeapon, float now)
    {
        Initialize();
        living.Clear();
        foreach (var body in pool ?? [])
        {
            body.SceneObject.SetActive(false);
            body.Transform.SetParent(Transform, worldPositionStays: false);
        }

        PeakCount = 0;
        Deaths = 0;
        DamageMultiplier = 1f;
        Weapon = initialWeapon;
        Player = null;
        Add(1, now);
        Player = living.Count > 0 ? living[0] : null;
    }

    /// <summary>Adds up to <paramref name="amount"/> soldiers from the free bodies; returns how many joined.</summary>
    public int Add(int amount, float now)
    {
        var joined = 0;
        var bodies = pool ?? [];
        for (var j = 0; j < bodies.Length && joined < amount; j++)
        {
            var body = bodies[j];
            if (!IsFree(body, now))
            {
                continue;
            }

            body.Transform.SetParent(Transform, worldPositionStays: false);
            body.Transform.LocalRotation = Quaternion.Identity;
            body.Spawn(settings.greenHealth, Weapon, now + (j % 8) * StaggerStep);
            living.Add(body);
            body.Transform.LocalPosition = Formation.Slot(living.Count - 1, living.Count);
            joined++;
        }

        PeakCount = Math.Max(PeakCount, living.Count);
        Reflow(0f);
        return joined;
    }

    /// <summary>Grows the squad to <paramref name="factor"/> times its size, as far as the pool allows.</summary>
    public int Multiply(int factor, float now)
    {
        if (factor < 2)
        {
            return 0;
        }

        var wanted = (long)living.Count * (factor - 1);
        return Add((int)Math.Min(wanted, int.MaxValue), now);
    }

    /// <summary>Kills the last soldiers of the squad (the player's own last); returns how many fell.</summary>
    public int Remove(int amount, float now)
    {
        var wanted = Math.Min(Math.Max(amount, 0), living.Count);
        var removed = 0;
        for (var i = 0; i < wanted; i++)
        {
            var last = living[^1];
            Damage(last, last.Health, now);
            if (living.Count > 0 && living[^1] == last)
            {
                break;
            }

            removed++;
        }

        return removed;
    }

    /// <summary>Hurts one living squad soldier; true when its health went down. A killed soldier leaves
    /// <see cref="Living"/> at once and stays where it fell.</summary>
    public bool Damage(Soldier? target, float amount, float now)
    {
        if (target is null || !target.Alive || amount <= 0f || !living.Contains(target))
        {
            return false;
        }

        var before = target.Health;
        target.TakeDamage(amount, now);
        if (!(target.Health < before))
        {
            return false;
        }

        if (target.Alive)
        {
            return true;
        }

        living.Remove(target);
        target.Transform.SetParent(fallenRoot?.Transform, worldPositionStays: true);
        Deaths++;
        return true;
    }

    public void BuffDamage(float fraction) => DamageMultiplier *= 1f + MathF.Max(fraction, 0f);

    public void Equip(WeaponData weapon)
    {
        Weapon = weapon;
        for (var i = 0; i < living.Count; i++)
        {
            living[i].SetWeapon(weapon);
        }
    }

    public void ApplyPermanent(RuntimeCombatModifiers modifiers) => Permanent = modifiers;

    /// <summary>The living soldier nearest to <paramref name="position"/>; the earlier one on a tie.</summary>
    public Soldier? Nearest(Vector3 position)
    {
        Soldier? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < living.Count; i++)
        {
            var distance = Vector3.DistanceSquared(living[i].Transform.Position, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = living[i];
            }
        }

        return best;
    }

    /// <summary>Glides the soldiers toward their slots, then runs feedback, poses and recycling of every shown body.</summary>
    public void Tick(float now, float dt, bool running)
    {
        Reflow(dt);
        foreach (var body in pool ?? [])
        {
            if (!body.SceneObject.ActiveSelf)
            {
                continue;
            }

            body.TickFeedback(now);
            if (body.Alive)
            {
                body.Animate(running ? SoldierAnimation.RunGun : SoldierAnimation.IdleShoot);
            }
            else if (now >= body.RecycleAt)
            {
                body.SceneObject.SetActive(false);
            }
        }
    }

    public void StopPoses()
    {
        for (var i = 0; i < living.Count; i++)
        {
            living[i].Animate(SoldierAnimation.Idle);
        }
    }

    /// <summary>Hides every shown body whose death has played out.</summary>
    public void RecycleDeaths(float now)
    {
        foreach (var body in pool ?? [])
        {
            if (body.SceneObject.ActiveSelf && !body.Alive && now >= body.RecycleAt)
            {
                body.SceneObject.SetActive(false);
            }
        }
    }

    private bool IsFree(Soldier body, float now)
    {
        if (living.Contains(body))
        {
            return false;
        }

        return !body.SceneObject.ActiveSelf || (!body.Alive && now >= body.RecycleAt);
    }

    // Every caller glides; a dt of 0 keeps the positions and only enforces the track bounds.
    private void Reflow(float dt)
    {
        var blend = Math.Clamp(1f - MathF.Exp(-Glide * dt), 0f, 1f);
        var count = living.Count;
        var rootX = Transform.Position.X;
        var halfTrack = settings.trackHalfWidth;
        var low = Formation.BodyHalfWidth - halfTrack - rootX;
        var high = halfTrack - Formation.BodyHalfWidth - rootX;
        var scale = FullWidthFormation ? RushFormationScale(count) : LaneLayout.FormationScale(rootX, count);
        var widest = 0f;
        for (var i = 0; i < count; i++)
        {
            var slot = Formation.Slot(i, count);
            var target = new Vector3(LaneLayout.LimitLowFirst(slot.X * scale, low, high), slot.Y, slot.Z);
            var body = living[i].Transform;
            var position = body.LocalPosition + (target - body.LocalPosition) * blend;
            position.X = LaneLayout.LimitLowFirst(position.X, low, high);
            body.LocalPosition = position;
            widest = MathF.Max(widest, position.LengthSquared());
        }

        var worldScale = Vector3.Abs(Transform.LossyScale);
        LivingRadius = MathF.Sqrt(widest) * MathF.Max(worldScale.X, MathF.Max(worldScale.Y, worldScale.Z));
    }

    private void DestroyPool()
    {
        foreach (var body in pool ?? [])
        {
            if (!body.IsDestroyed)
            {
                body.SceneObject.Destroy();
            }
        }

        pool = null;
    }
}
