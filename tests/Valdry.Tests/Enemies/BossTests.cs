/*
 * Checks bosses, shooting and the melee brute on small scenes built by EnemyScene. Most tests
 * follow one order: build the scene, call ResetEnemies on the field, then present a boss or place
 * bodies by hand, and only then shoot or search. DamageTarget returns true only for the shot that
 * kills, and the events are checked against that result. The brute tests bypass the field and
 * drive a MeleeBrute directly, with Tick for its attack and Advance for its walk.
 */
using System.Numerics;
using Valdry.Tests.Army;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

public sealed class BossTests
{
    /// <summary>
    /// The boss exists after the reset but stays inactive until PresentBoss. Its stats are the
    /// config's values passed through the theme, then scaled by the row for progress 0.25: damage
    /// by 1.6 and cooldown by 0.98.
    /// </summary>
    [Fact]
    public void TheFirstBossOfLevelOneTakesTheQuarterRowAndStandsOnTheCombatLane()
    {
        var scene = new EnemyScene(standard: 1);
        scene.Field.ResetEnemies();
        Assert.False(scene.Field.Boss!.SceneObject.ActiveSelf);

        scene.Field.PresentBoss(0.25f);

        var boss = scene.Field.Boss!;
        var melee = scene.BossEntry.melee!;
        var config = melee.config;
        var theme = scene.Field.theme;
        Assert.True(boss.Alive && boss.SceneObject.ActiveSelf);
        Assert.Equal(theme.Health(config), boss.MaxHealth);
        Assert.Equal(1.6f * theme.Damage(config), melee.Damage, 3);
        // The cooldown is never shorter than the attack itself, so a fast theme cannot start a new
        // blow during the last one.
        Assert.Equal(MathF.Max(config.attackDuration, 0.98f * theme.Cooldown(config)), melee.Cooldown, 5);
        Assert.Equal(new Vector3(1.7f, 0f, 60f), boss.Transform.Position);
        Assert.Equal(0f, melee.PursuitOffset);
    }

    /// <summary>
    /// The comparison is exact, with no tolerance. Reaching the level's health by dividing out the
    /// archetype or theme factor and multiplying it back could miss by a rounding step, and uneven
    /// pairs such as 777.7 and 0.37 are there to show it.
    /// </summary>
    [Theory]
    [InlineData(3000f, 1.25f)]
    [InlineData(48f, 1f)]
    [InlineData(777.7f, 0.37f)]
    [InlineData(12345f, 3.3f)]
    [InlineData(61f, 0.9f)]
    [InlineData(2999f, 1.7f)]
    public void ALevelTwoBossHasTheLevelsHealthWhateverItsArchetypeAndTheme(float maxHealth, float themeHealth)
    {
        var scene = new EnemyScene(standard: 12);
        var gameplay = new LevelGameplay { bossHealth = [4000f, 4500f, 5000f, 6000f] };
        scene.Roster.UseLevel(2, gameplay);
        var boss = scene.BossEntry.melee!;
        boss.config = boss.config with { maxHealth = maxHealth };
        scene.Field.theme = scene.Field.theme with { healthMultiplier = themeHealth };
        scene.Field.ResetEnemies();

        // The same boss is presented four times without being killed, so each call must set its
        // health and position afresh.
        foreach (var progress in new[] { 0.25f, 0.5f, 0.75f, 1f })
        {
            scene.Field.PresentBoss(progress);
            Assert.Equal(gameplay.BossHealth(progress), scene.Field.Boss!.Health);
            Assert.Equal(new Vector3(0f, 0f, 20f), scene.Field.Boss.Transform.Position);
        }
    }

    /// <summary>
    /// The first shot leaves exactly 1 health and raises nothing. The second, of 5, kills: Killed
    /// comes first, 0.35 above the aim point and with the shot's time, then Defeated with 100
    /// coins. A further shot at the dead boss returns false.
    /// </summary>
    [Fact]
    public void AKillingShotRaisesKilledThenDefeatedWithTheRolesCoins()
    {
        var scene = new EnemyScene(standard: 2);
        scene.Field.ResetEnemies();
        scene.Field.PresentBoss(0.5f);
        var boss = scene.Field.Boss!;
        var events = new List<string>();
        scene.Field.Killed += (position, now) => events.Add($"killed {position.Y - boss.AimPoint.Y:0.00} {now}");
        scene.Field.Defeated += coins => events.Add($"defeated {coins}");

        Assert.False(scene.Field.DamageTarget(boss, boss.Health - 1f, 3f));
        Assert.Empty(events);
        Assert.True(scene.Field.DamageTarget(boss, 5f, 4f));

        Assert.Equal(["killed 0.35 4", "defeated 100"], events);
        Assert.False(scene.Field.DamageTarget(boss, 5f, 4f));
    }

    /// <summary>
    /// The refused targets are a soldier of the squad, an enemy body that was reset but not placed,
    /// and null. A caller can therefore pass on whatever FindTarget returned without checking it.
    /// </summary>
    [Fact]
    public void ShotsAtBodiesThatAreNotLiveEnemiesAreRefused()
    {
        var scene = new EnemyScene(standard: 2);
        scene.Field.ResetEnemies();
        scene.StartArmy(1);
        var raised = 0;
        scene.Field.Defeated += _ => raised++;

        Assert.False(scene.Field.DamageTarget(scene.Army.Player, 500f, 0f));
        Assert.Equal(90f, scene.Army.Player!.Health);
        Assert.False(scene.Field.DamageTarget(scene.Body(0), 500f, 0f));
        Assert.False(scene.Field.DamageTarget(null, 500f, 0f));

        // Without subscribers a kill is still reported to the shooter.
        var quiet = new EnemyScene(standard: 1);
        quiet.Field.ResetEnemies();
        quiet.Place(0, new Vector3(0f, 0f, 10f));
        Assert.True(quiet.Field.DamageTarget(quiet.Body(0), 500f, 0f));
        // Still 0 because the counter listens to the first scene only, where no shot was accepted.
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Body 1 is nearer but 2 units to the side, and body 2 is behind the shooter, so body 0 at
    /// depth 12 is chosen. With a range of 11 nothing is left. Body 3, placed 0.2 ahead, then wins
    /// as the nearest.
    /// </summary>
    [Fact]
    public void FindTargetTakesTheNearestBodyInTheShootersColumn()
    {
        var scene = new EnemyScene(standard: 4, miniBosses: 0);
        scene.Field.ResetEnemies();
        scene.Place(0, new Vector3(0.3f, 0f, 12f));
        scene.Place(1, new Vector3(2f, 0f, 5f));
        scene.Place(2, new Vector3(0f, 0f, -1f));
        var from = new Vector3(0f, 1f, 0f);

        Assert.Same(scene.Body(0), scene.Field.FindTarget(from, 50f, false));
        Assert.Null(scene.Field.FindTarget(from, 11f, false));
        scene.Place(3, new Vector3(-0.2f, 0f, 0.2f));
        Assert.Same(scene.Body(3), scene.Field.FindTarget(from, 50f, false));
    }

    /// <summary>
    /// The brute stands at z 1.5 and faces the squad, towards lower z. Soldier 3 is 1.5 to the side
    /// and soldier 2 is 2.7 ahead, both out of reach. Soldier 0 is straight ahead at 1 unit but is
    /// spared, because soldiers 4 and 1 have used up the limit of two.
    /// </summary>
    [Fact]
    public void TheBruteHitsAtMostTwoSoldiersInFrontOfIt()
    {
        var scene = new EnemyScene(standard: 1);
        scene.StartArmy(6);
        var living = scene.Army.Living.ToArray();
        Vector3[] spots =
        [
            new(0f, 0f, 0.5f), new(0.5f, 0f, 0f), new(0f, 0f, -1.2f), new(1.5f, 0f, 0.5f), new(0f, 0f, 1f), new(0f, 0f, 2.3f),
        ];
        for (var i = 0; i < living.Length; i++)
        {
            living[i].Transform.Position = spots[i];
        }

        var body = scene.Squad.Body();
        body.Spawn(300f, SquadScene.Rifle, 0f);
        body.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 1.5f), Transform.Yaw(180f));
        var brute = body.SceneObject.AddComponent<MeleeBrute>();
        brute.soldier = body;
        brute.shovel = scene.Scene.CreateObject("Shovel", body.SceneObject);
        brute.shovel.SetActive(false);
        brute.ResetBrute();
        Assert.True(brute.shovel.ActiveSelf);
        Assert.False(body.akMesh!.ActiveSelf);

        // The first Tick only starts the attack. The blow has landed by 0.34 and the attack is
        // over by 0.87, so damage has to be read between these calls.
        brute.Tick(scene.Army, 0f);
        Assert.True(brute.Attacking);
        brute.Tick(scene.Army, 0.34f);

        // From the last soldier back: index 5 stands behind the brute, 4 and 1 are the first two in its area.
        Assert.Equal(1, brute.Impacts);
        var hurt = living.Select((s, i) => (s, i)).Where(p => p.s.Health < 90f).Select(p => p.i).ToArray();
        Assert.Equal([1, 4], hurt);
        Assert.All(hurt, i => Assert.Equal(90f - brute.damage, living[i].Health));
        brute.Tick(scene.Army, 0.87f);
        Assert.False(brute.Attacking);
    }

    /// <summary>
    /// The goal is 1.15 ahead of the soldier: 0.4 + 1.15 = 1.55. Ten seconds of frames are more
    /// than the walk needs, and the exact comparison requires the brute to settle on the point
    /// without overshooting or trembling around it.
    /// </summary>
    [Fact]
    public void TheBruteWalksToJustInFrontOfTheFrontmostSoldier()
    {
        var scene = new EnemyScene(standard: 1);
        scene.StartArmy(1);
        scene.Army.Player!.Transform.Position = new Vector3(0f, 0f, 0.4f);
        var body = scene.Squad.Body();
        body.Spawn(300f, SquadScene.Rifle, 0f);
        body.Transform.Position = new Vector3(6f, 0f, 20f);
        var brute = body.SceneObject.AddComponent<MeleeBrute>();
        brute.soldier = body;
        brute.ResetBrute();

        for (var i = 0; i < 600; i++)
        {
            brute.Advance(1f / 60f, scene.Army);
        }

        Assert.Equal(new Vector3(0f, 0f, 1.55f), body.Transform.Position);
    }
}
