/*
 * Fires single shots through ArmyCombat and checks which target is hit and when the next shot is
 * due. The constructor joins a one-soldier squad, the enemy field, gates, tires and shot effects
 * in one scene. Tests then place targets by their distance from the soldier's muzzle and call
 * FireOnce, which makes a shot due and ticks the combat once. Hits are read from the targets
 * themselves: lost health, or damage stored in a gate.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Combat;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Tests.Enemies;

namespace Valdry.Tests.Combat;

public sealed class ArmyCombatTests
{
    private const float Damage = 5f;

    private readonly EnemyScene enemies = new(standard: 2, miniBosses: 0);
    private readonly ArmyCombat combat;
    private readonly ShotEffects effects;
    private readonly GateCourse course;
    private readonly ObstacleField obstacles;

    public ArmyCombatTests()
    {
        var scene = enemies.Scene;
        enemies.StartArmy(1);
        enemies.Field.ResetEnemies();
        effects = scene.CreateObject("Effects").AddComponent<ShotEffects>();
        effects.Initialize();
        var lane = scene.CreateObject("Lane");
        course = lane.AddComponent<GateCourse>();
        obstacles = lane.AddComponent<ObstacleField>();
        combat = enemies.Army.SceneObject.AddComponent<ArmyCombat>();
        combat.army = enemies.Army;
        combat.enemies = enemies.Field;
        combat.course = course;
        combat.obstacles = obstacles;
        combat.effects = effects;
    }

    private Soldier Shooter => enemies.Army.Living[0];

    /// <summary>
    /// Read anew on each use, so targets are placed relative to where the shooter stands at that
    /// moment.
    /// </summary>
    private Vector3 Muzzle => Shooter.Muzzle;

    private TireObstacle AddTire(float frontAhead)
    {
        var tire = enemies.Scene.CreateObject("Tire").AddComponent<TireObstacle>();
        tire.hitbox = tire.SceneObject.AddComponent<BoxCollider>();
        tire.hitbox.size = new Vector3(2f, 2f, 2f);
        tire.hitbox.center = new Vector3(0f, 1f, 0f);
        tire.initialHealth = 100f;
        tire.visuals = enemies.Scene.CreateObject("Visuals", tire.SceneObject);
        tire.label = enemies.Scene.CreateObject("Label", tire.SceneObject).AddComponent<TextLabel>();
        // The box is 2 deep and centred on the tire, so moving it 1 further out puts its front
        // face exactly frontAhead from the muzzle.
        tire.Transform.Position = new Vector3(Muzzle.X, 0f, Muzzle.Z + frontAhead + 1f);
        // The field works from an array, so a longer one is assigned and the field reset to take
        // in the new tire.
        obstacles.tires = [.. obstacles.tires, tire];
        obstacles.ResetField();
        return tire;
    }

    private Gate AddGate(float ahead)
    {
        var gate = enemies.Scene.CreateObject("Gate").AddComponent<Gate>();
        gate.kind = GateKind.Evolving;
        gate.width = 4f;
        gate.evolving = new EvolvingValue(1, 5, 1000f);
        gate.visuals = enemies.Scene.CreateObject("Visuals", gate.SceneObject);
        gate.label = enemies.Scene.CreateObject("Label", gate.SceneObject).AddComponent<TextLabel>();
        gate.subtitle = enemies.Scene.CreateObject("Subtitle", gate.SceneObject).AddComponent<TextLabel>();
        // A gate has no depth to allow for here, so its position is the distance itself.
        gate.Transform.Position = new Vector3(Muzzle.X, 0f, Muzzle.Z + ahead);
        course.gates = [.. course.gates, gate];
        course.ResetCourse();
        return gate;
    }

    private Soldier AddEnemy(float ahead)
    {
        var body = enemies.Body(0);
        // Distance to an enemy counts from the edge of its hit zone, so the half width is added.
        // An ahead of -0.3 thus puts the muzzle 0.3 inside that zone.
        enemies.Place(0, new Vector3(Muzzle.X, 0f, Muzzle.Z + ahead + body.forwardHitHalfWidth));
        return body;
    }

    private void FireOnce(float now = 1f, bool bossFight = false)
    {
        // Sets the shot due at exactly this tick, whatever earlier shots did to the clock.
        Shooter.NextShot = now;
        combat.Tick(now, bossFight);
    }

    [Fact]
    public void WithNothingInReachTheSoldierStillFiresAFullRangeMiss()
    {
        var muzzle = Muzzle;
        FireOnce();

        Assert.Equal(1, combat.Shots);
        Assert.Equal(1f + enemies.Army.ShotInterval, Shooter.NextShot, 5);
        var range = enemies.Army.Weapon.range;
        var tracer = effects.TracerAt(0);
        var farthest = 0f;
        // Steps in 5 ms until the tracer is gone and keeps its farthest end. The sampling can miss
        // the very last point, hence the tolerance of 0.3 below.
        for (var now = 1f; effects.ActiveCount > 0; now += 0.005f)
        {
            effects.Tick(now);
            Assert.False(effects.ImpactAt(0).Enabled, $"impact shown at {now}");
            farthest = MathF.Max(farthest, tracer.end.Z - muzzle.Z);
        }

        Assert.Equal(range, farthest, 0.3f);
    }

    public enum Target
    {
        Tire,
        Gate,
        Enemy,
    }

    /// <summary>
    /// NaN means that the target is absent, since 0 and negative distances are valid inputs.
    /// </summary>
    [Theory]
    [InlineData(6f, 6f, float.NaN, Target.Tire)] // tire and gate at one distance: the tire
    [InlineData(float.NaN, 6f, 6f, Target.Enemy)] // enemy and gate: the enemy
    [InlineData(6f, float.NaN, 6f, Target.Tire)] // tire and enemy: the tire
    [InlineData(float.NaN, 0.5f, -0.3f, Target.Enemy)] // an enemy inside its hit half-width is at distance 0
    [InlineData(8f, 4f, 9f, Target.Gate)]
    [InlineData(8f, 9f, 3f, Target.Enemy)]
    public void TheNearestTargetInTheColumnTakesTheShot(float tireAhead, float gateAhead, float enemyAhead, Target expected)
    {
        var tire = float.IsNaN(tireAhead) ? null : AddTire(tireAhead);
        var gate = float.IsNaN(gateAhead) ? null : AddGate(gateAhead);
        var enemy = float.IsNaN(enemyAhead) ? null : AddEnemy(enemyAhead);
        // Taken before the shot, because enemy health is not a fixed number in this test.
        var enemyHealth = enemy?.Health ?? 0f;

        FireOnce();

        // Each line compares two truth values, so it also proves that the targets that were not
        // expected stayed untouched.
        Assert.Equal(expected == Target.Tire, tire is not null && tire.Health < 100f);
        Assert.Equal(expected == Target.Gate, gate is not null && gate.evolving.StoredDamage > 0f);
        Assert.Equal(expected == Target.Enemy, enemy is not null && enemy.Health < enemyHealth);
    }

    [Fact]
    public void TheBossIsATargetOnlyInABossFight()
    {
        enemies.Field.PresentBoss(0.25f);
        var boss = enemies.Field.Boss!;
        boss.Transform.Position = new Vector3(Muzzle.X, 0f, Muzzle.Z + 5f);
        var health = boss.Health;

        // The boss stands in the line of fire for both shots; only the flag differs, so it alone
        // decides.
        FireOnce(bossFight: false);
        Assert.Equal(health, boss.Health);

        FireOnce(now: 2f, bossFight: true);
        Assert.True(boss.Health < health);
    }

    [Fact]
    public void WithoutATireFieldTiresAreNeverCandidates()
    {
        var tire = AddTire(3f);
        // The tire is within reach but no longer known to the combat. The soldier must still fire,
        // as a miss.
        combat.obstacles = null;

        FireOnce();

        Assert.Equal(100f, tire.Health);
        Assert.Equal(1, combat.Shots);
    }

    /// <summary>
    /// At 2.5 shots per second the interval is 0.4 s and the shot was due at 10. Keeping the rhythm
    /// adds 0.4 to the due time, giving 10.4. At 10.6 that would already be past, so 0.4 is added
    /// to now instead, giving 11.0. Without PreserveCadence it is always counted from now: 10.1 +
    /// 0.4 = 10.5.
    /// </summary>
    [Theory]
    [InlineData(true, 10.1f, 10.4f)]
    [InlineData(true, 10.3f, 10.4f)] // less than an interval late: the rhythm goes on
    [InlineData(true, 10.6f, 11.0f)] // an interval or more late: the rhythm restarts from now
    [InlineData(false, 10.1f, 10.5f)]
    public void TheShotClockKeepsOrRestartsTheRhythm(bool preserve, float now, float next)
    {
        enemies.Army.Equip(new Valdry.Weapons.WeaponData { shotsPerSecond = 2.5f });
        combat.PreserveCadence = preserve;
        Shooter.NextShot = 10f;

        combat.Tick(now, false);

        Assert.Equal(next, Shooter.NextShot, 4);
    }

    [Fact]
    public void EachSoldierFiresAtMostOnceATickHoweverFarBehind()
    {
        // Replaces the single soldier from the constructor with five.
        enemies.StartArmy(5);
        foreach (var soldier in enemies.Army.Living)
        {
            soldier.NextShot = 0f;
        }

        // Thirty seconds behind would be many missed shots each. They are dropped and not fired in
        // a burst, and the next shot lies after the present.
        combat.Tick(30f, false);

        Assert.Equal(5, combat.Shots);
        Assert.All(enemies.Army.Living, soldier => Assert.True(soldier.NextShot > 30f));
    }
}
