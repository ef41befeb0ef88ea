/*
 * Tests the bodies that the enemy roster builds and the field then drives. EnemyScene sets up a
 * field, a roster and an army with a chosen number of standard and mini-boss bodies. The tests
 * look at the entries as built, or place bodies, advance the field and read what they show.
 * Standard entries come first, then mini-bosses, so with one of each, entry 0 is standard and
 * entry 1 the mini-boss.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Enemies;
using Valdry.Tuning;

namespace Valdry.Tests.Scene.Composition;

public sealed class EnemyRosterTests
{
    [Fact]
    public void TheRosterHoldsEveryKindOfBodyWithItsOwnArchetype()
    {
        var scene = new EnemyScene(standard: EnemyRoster.DefaultStandardBodies, miniBosses: EnemyRoster.DefaultMiniBossBodies);
        var roster = scene.Roster;
        var roles = scene.Field.entries.Select(e => e.melee!.config.role).ToArray();

        Assert.Equal(96, roles.Count(r => r == EnemyRole.Standard));
        Assert.Equal(2, roles.Count(r => r == EnemyRole.MiniBoss));
        Assert.Single(roles, r => r == EnemyRole.Boss);
        // An entry holds the soldier directly and through its melee part; both must be the same
        // body, or damage and movement would act on different ones.
        Assert.All(scene.Field.entries, e => Assert.Same(e.soldier, e.melee!.body));
        Assert.True(roster.BossArchetype.maxHealth >= 10f * roster.Standard.maxHealth);
        Assert.True(roster.BossArchetype.scale > roster.MiniBoss.scale && roster.MiniBoss.scale > roster.Standard.scale);

        roster.UseLevel(2, new LevelGameplay());
        Assert.Equal(2, scene.Field.theme.LevelNumber);
        Assert.NotNull(scene.Field.gameplay);
        // Going back to level 1 must clear the gameplay set for level 2, even though a
        // LevelGameplay is passed in again.
        roster.UseLevel(1, new LevelGameplay());
        Assert.Equal(1, scene.Field.theme.LevelNumber);
        Assert.Null(scene.Field.gameplay);
        Assert.NotSame(scene.Field.theme.puglinMaterial, scene.Field.theme.impMaterial);
    }

    /// <summary>Each body's parts answer to that body's own level of detail, not to its template's or a neighbour's:
    /// its small parts are drawn only at the finest level, its large parts also at the plain one, and its stand-ins
    /// only in their place.</summary>
    [Fact]
    public void EveryBodysPartsBelongToItsOwnLevelsOfDetail()
    {
        var scene = new EnemyScene(standard: 3, miniBosses: 1);
        foreach (var entry in scene.Field.entries)
        {
            var root = entry.melee!.SceneObject;
            var levels = root.GetComponent<DetailLevels>()!;
            var renderers = new List<MeshRenderer>();
            // Inactive parts are included, so a part that is hidden at the moment is checked as
            // well.
            root.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.True(levels.hasStandIn);
            Assert.All(renderers, r => Assert.Same(levels, r.detailOf));
            Assert.Equal(DetailLevel.Full, renderers.Single(r => r.SceneObject.Name == "Eye.L").shownAt);
            Assert.Equal(DetailLevel.Full | DetailLevel.Plain, renderers.Single(r => r.SceneObject.Name == "Head").shownAt);
            // One renderer stands in for the whole body at each of the two coarsest levels, so
            // these flags must not be shared with others.
            Assert.Single(renderers, r => r.shownAt == DetailLevel.StandIn);
            Assert.Single(renderers, r => r.shownAt == DetailLevel.Speck);
        }
    }

    [Fact]
    public void BodiesOfOneWaveDoNotStrideInLockstep()
    {
        var scene = new EnemyScene(standard: 12, miniBosses: 0);
        scene.Tune(s => s with { waves = [EnemyScene.Wave(0f, 12)] });
        scene.StartArmy(1);
        scene.Field.ResetEnemies();
        for (var frame = 0; frame < 20; frame++)
        {
            // The field moves the bodies first and the host frame then plays their animation; 20
            // rounds cover a third of a second.
            scene.Field.Advance(1f / 60f, false, scene.Army);
            scene.Squad.Host.RunFrame();
        }

        var running = scene.Field.entries.Where(e => e.soldier!.Alive && !e.boss).Select(e => e.soldier!).ToArray();
        Assert.All(running, body => Assert.Equal(SoldierAnimation.Run, body.animator!.State));
        // The left hip's rotation serves as the phase of the stride: bodies in step would share
        // one value.
        var strides = running.Select(body => body.SceneObject.Find("Hip.L")!.Transform.LocalRotation.X).Distinct().Count();
        // With 12 running bodies at least 7 values must differ. The strict comparison also fails
        // when nobody runs, which the check over the running bodies would let pass.
        Assert.True(strides > running.Length / 2, $"{strides} distinct strides among {running.Length}");
    }

    [Fact]
    public void OnlyTheHeavyEnemiesShowAHealthNumberThatFollowsTheBodyAndGoesWithIt()
    {
        var scene = new EnemyScene(standard: 1, miniBosses: 1);
        scene.Field.ResetEnemies();

        // A wave of equal numbers tells the player nothing: standard enemies carry none.
        Assert.Null(scene.Field.entries[0].melee!.healthLabel);
        var melee = scene.Place(1, new Vector3(0f, 0f, 10f));
        var label = melee.healthLabel!;
        var full = (int)MathF.Ceiling(scene.Body(1).Health);
        scene.Field.Tick(scene.Army, 0f, false);
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.True(label.SceneObject.ActiveInHierarchy);

        // The label shows health rounded up. From a whole number such as 50, a hit of 0.4 leaves
        // 49.6, still shown as 50, so the text must not be written again. The next 10 leave 39.6,
        // shown as 40.
        scene.Field.DamageTarget(scene.Body(1), 0.4f, 0.1f);
        var writes = label.TextWrites;
        scene.Field.Tick(scene.Army, 0.1f, false);
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(writes, label.TextWrites);
        scene.Field.DamageTarget(scene.Body(1), 10f, 0.2f);
        scene.Field.Tick(scene.Army, 0.2f, false);
        Assert.Equal((full - 10).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);

        // The blow exceeds the remaining health. The number goes at the next tick, while the body
        // stays until its death duration has passed.
        scene.Field.DamageTarget(scene.Body(1), 100_000f, 0.3f);
        scene.Field.Tick(scene.Army, 0.3f, false);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.True(scene.Body(1).SceneObject.ActiveSelf);
        scene.Field.Tick(scene.Army, 0.3f + melee.config.deathDuration, false);
        Assert.False(scene.Body(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBossIsLargerDarkerAndHorned()
    {
        var scene = new EnemyScene(standard: 1, miniBosses: 1);
        var standard = scene.Body(0).SceneObject;
        var boss = scene.BossEntry.soldier!.SceneObject;
        // Horns mark the heavy bodies: the boss and the mini-boss carry them and a standard body
        // has none.
        Assert.Null(standard.Find("Horn.L"));
        Assert.NotNull(boss.Find("Horn.L"));
        Assert.NotNull(scene.Field.entries[1].soldier!.SceneObject.Find("Horn.R"));

        var theme = scene.Roster.LevelOneTheme;
        Assert.True(Brightness(theme.impMaterial!.color) < Brightness(theme.puglinMaterial!.color));
    }

    /// <summary>
    /// A plain sum of the colour channels is enough to order two colours; alpha is left out.
    /// </summary>
    private static float Brightness(Color color) => color.R + color.G + color.B;
}
