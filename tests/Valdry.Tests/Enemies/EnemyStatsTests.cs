/*
 * Checks how health, damage, cooldown, speed, coin reward and material come out of the archetype
 * config, the level theme and the spawn multipliers. Several tests build an EnemyScene and call
 * ResetEnemy, which takes the theme and then the health, damage, cooldown and speed multipliers in
 * that order, and read the results from the melee component and its body. The others ask the
 * config or the theme directly. The default pair gives 48 health, 10 damage, 1.1 cooldown and 3
 * speed, the base the multiplier rows build on.
 */
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

public sealed class EnemyStatsTests
{
    [Fact]
    public void DefaultArchetypeOnANeutralThemeGivesTheBaseStats()
    {
        var scene = new EnemyScene();
        scene.Field.theme = new EnemyLevelTheme();
        var melee = scene.Place(0, new System.Numerics.Vector3(0f, 0f, 30f));

        Assert.Equal(48f, scene.Body(0).MaxHealth);
        Assert.Equal(48f, scene.Body(0).Health);
        Assert.Equal(10f, melee.Damage);
        Assert.Equal(1.1f, melee.Cooldown);
        Assert.Equal(3f, melee.MoveSpeed);
        Assert.Equal(0.7f * 0.42f, melee.config.ImpactDelay);
        Assert.Equal(0.45f, scene.Body(0).forwardHitHalfWidth);
        Assert.Equal(0.72f, scene.Body(0).Transform.LocalScale.X, 5);
    }

    [Fact]
    public void CooldownNeverDropsBelowTheAttackDuration()
    {
        // The default cooldown of 1.1 halved would be 0.55, less than the 0.7 an attack lasts, so
        // the theme answers 0.7.
        var config = new EnemyArchetypeConfig();
        var theme = new EnemyLevelTheme { cooldownMultiplier = 0.5f };
        Assert.Equal(0.7f, theme.Cooldown(config));

        var scene = new EnemyScene();
        scene.Field.theme = theme;
        var melee = scene.Melee(0);
        // The floor has to hold again after the spawn multiplier, or 0.01 would shrink the theme's
        // 0.7 to almost nothing.
        melee.ResetEnemy(theme, 1f, 1f, 0.01f, 1f);
        Assert.Equal(0.7f, melee.Cooldown);
    }

    /// <summary>
    /// Health is floored at 0.01 of its base (48 gives 0.48), damage at zero and speed at a tenth
    /// (3 gives 0.3), so even a negative multiplier leaves some health.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0.48f, 10f, 1.1f, 3f)]
    [InlineData(-2f, -1f, 1f, 1f, 0.48f, 0f, 1.1f, 3f)]
    [InlineData(0.01f, 0f, 1f, 0.1f, 0.48f, 0f, 1.1f, 0.3f)]
    [InlineData(2f, 3f, 1f, 0.05f, 96f, 30f, 1.1f, 0.3f)]
    [InlineData(1f, 1f, 2f, 1.5f, 48f, 10f, 2.2f, 4.5f)]
    public void SpawnMultipliersAreFlooredAndScaleTheStats(float h, float d, float c, float s, float health, float damage, float cooldown, float speed)
    {
        var scene = new EnemyScene();
        var theme = new EnemyLevelTheme();
        var melee = scene.Melee(0);
        melee.ResetEnemy(theme, h, d, c, s);

        Assert.Equal(health, scene.Body(0).MaxHealth, 4);
        Assert.Equal(damage, melee.Damage, 4);
        Assert.Equal(cooldown, melee.Cooldown, 4);
        Assert.Equal(speed, melee.MoveSpeed, 4);
    }

    [Fact]
    public void CooldownMultiplierBelowItsFloorCountsAsATenth()
    {
        var scene = new EnemyScene();
        var melee = scene.Melee(0);
        // A cooldown of 20 makes the multiplier's own floor visible: 20 × 0.1 = 2. With the
        // default 1.1 the attack duration would hide it.
        melee.config = new EnemyArchetypeConfig { attackCooldown = 20f };
        melee.ResetEnemy(new EnemyLevelTheme(), 1f, 1f, 0.01f, 1f);
        Assert.Equal(2f, melee.Cooldown, 4);
    }

    /// <summary>
    /// Only a negative reward means "use the role's default"; zero is a real reward of nothing. A
    /// role outside the enum gets the standard 4.
    /// </summary>
    [Theory]
    [InlineData(EnemyRole.Standard, -1, 4)]
    [InlineData(EnemyRole.MiniBoss, -1, 40)]
    [InlineData(EnemyRole.Boss, -7, 100)]
    [InlineData(EnemyRole.Boss, 0, 0)]
    [InlineData(EnemyRole.Standard, 9, 9)]
    [InlineData((EnemyRole)7, -1, 4)]
    public void CoinRewardFallsBackToTheRoleDefault(EnemyRole role, int coinReward, int expected) =>
        Assert.Equal(expected, new EnemyArchetypeConfig { role = role, coinReward = coinReward }.CoinReward);

    [Theory]
    [InlineData(EnemyColorTier.Red, 1)]
    [InlineData(EnemyColorTier.Green, 2)]
    [InlineData(EnemyColorTier.Blue, 3)]
    public void ThemeTierIsTheLevelNumber(EnemyColorTier tier, int level) =>
        Assert.Equal(level, new EnemyLevelTheme { tier = tier }.LevelNumber);

    [Fact]
    public void ThemeMaterialFollowsTheRoleOnEveryModelPart()
    {
        var scene = new EnemyScene();
        var puglin = new Material("p", Color.White);
        var imp = new Material("i", Color.Black);
        var theme = new EnemyLevelTheme { puglinMaterial = puglin, impMaterial = imp };
        scene.Melee(0).ResetEnemy(theme, 1f, 1f, 1f, 1f);
        var mini = scene.Field.entries.First(e => e.melee!.config.IsMiniBoss).melee!;
        mini.ResetEnemy(theme, 1f, 1f, 1f, 1f);

        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(scene.Melee(0).modelRenderers);
        Assert.All(scene.Melee(0).modelRenderers, r => Assert.Same(puglin, r.sharedMaterial));
        Assert.All(mini.modelRenderers, r => Assert.Same(imp, r.sharedMaterial));
        Assert.Same(imp, theme.Material(scene.BossEntry.melee!.config));
    }
}
