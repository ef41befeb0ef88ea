/*
 * Checks the life of a TireObstacle: reset, hits, destruction and reset again, with its label,
 * hitbox, visuals, weapon and GatePresentation kept in step. CreateTire builds a tire in a course
 * scene and resets it, which applies the initial hit points. Hits and LockResistance both lock the
 * resistance, and only a reset opens it again. Times passed to Hit and Tick are plain numbers, so
 * no real clock is involved.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tests.Gates;
using Valdry.Tests.Presentation;
using Valdry.Tuning;

namespace Valdry.Tests.Obstacles;

public sealed class TireObstacleTests
{
    private static TireObstacle CreateTire(float health, out GatePresentation presentation)
    {
        var course = new CourseFixture();
        var tire = course.AddTire(0f, 10f, health);
        presentation = PresentationFixture.Create(course.Scene, tire.SceneObject);
        tire.presentation = presentation;
        tire.weaponIndicator = course.Scene.CreateObject("Weapon", tire.SceneObject).Transform;
        // Comes last so that the reset also reaches the presentation and the weapon attached just
        // above. Tests that change the kind afterwards must reset again.
        tire.ResetObstacle();
        return tire;
    }

    /// <summary>
    /// Zero, negative and fractional starts are raised to 1, so a tire never starts out already
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(150f, 150f)]
    public void ResetKeepsAtLeastOneHitPoint(float initial, float health)
    {
        var tire = CreateTire(initial, out _);
        Assert.Equal(health, tire.Health);
        Assert.False(tire.ResistanceLocked);
        Assert.Equal(((int)MathF.Ceiling(health)).ToString(), tire.label!.Text);
    }

    [Fact]
    public void TheLabelShowsHitPointsRoundedUpAndIsRewrittenOnlyWhenThatChanges()
    {
        var tire = CreateTire(100f, out var presentation);
        Assert.True(tire.Hit(30f, 1f));
        Assert.Equal(70f, tire.Health);
        Assert.Equal("70", tire.label!.Text);
        Assert.True(tire.ResistanceLocked);
        Assert.Equal(1.08f, presentation.valueRoot!.LocalScale.X, 5);

        var writes = tire.label.TextWrites;
        tire.label.Text = "70"; // what the label holds is the cached text; no new string is written
        // 70 - 0.4 = 69.6 still rounds up to 70, so the label is left alone. The next hit gives
        // 68.9, which rounds up to 69 and costs exactly one write.
        Assert.True(tire.Hit(0.4f, 2f));
        Assert.Equal(69.6f, tire.Health, 4);
        Assert.Equal("70", tire.label.Text);
        Assert.Equal(writes, tire.label.TextWrites);

        Assert.True(tire.Hit(0.7f, 3f));
        Assert.Equal("69", tire.label.Text);
        Assert.Equal(writes + 1, tire.label.TextWrites);

        tire.label.Text = string.Empty; // an empty label is filled in even though the number is the same
        Assert.True(tire.Hit(0.2f, 4f));
        Assert.Equal("69", tire.label.Text);
    }

    [Fact]
    public void TheDestroyingHitCountsAndLaterHitsAreRefused()
    {
        var tire = CreateTire(50f, out var presentation);
        tire.kind = TireKind.Weapon;
        tire.ResetObstacle();
        Assert.True(tire.WeaponVisible);

        // The hit of 80 exceeds the 50 hit points left. It still counts as a hit, and health stops
        // at 0 instead of going to -30.
        Assert.True(tire.Hit(80f, 1f));
        Assert.Equal(0f, tire.Health);
        Assert.True(tire.Destroyed);
        Assert.Equal("0", tire.label!.Text);
        Assert.False(tire.hitbox!.Enabled);
        Assert.False(tire.visuals!.ActiveSelf);
        Assert.False(tire.WeaponVisible);
        Assert.True(presentation.RewardVisible);
        var glow = presentation.groundGlow!.LocalScale;
        tire.Tick(1.1f); // destroyed: its feedback is out of play, the burst still growing
        Assert.Equal(glow, presentation.groundGlow.LocalScale);
        Assert.True(presentation.RewardVisible);

        var writes = tire.label.TextWrites;
        Assert.False(tire.Hit(10f, 2f));
        // Even a hit without damage is refused, so the return value tells a caller whether the
        // tire was still standing.
        Assert.False(tire.Hit(0f, 2f));
        Assert.Equal(0f, tire.Health);
        Assert.Equal(writes, tire.label.TextWrites);

        // A reset undoes every effect of the destruction, including the running reward burst, so
        // one tire object can serve several runs.
        tire.ResetObstacle();
        Assert.Equal(50f, tire.Health);
        Assert.True(tire.hitbox.Enabled);
        Assert.True(tire.visuals.ActiveSelf);
        Assert.True(tire.WeaponVisible);
        Assert.False(presentation.RewardVisible);
    }

    [Fact]
    public void ResistanceIsLockedOnceAndNeverOnADestroyedTire()
    {
        var tire = CreateTire(100f, out _);
        tire.LockResistance(0.2f);
        Assert.True(tire.ResistanceLocked);
        Assert.Equal(1f, tire.Health); // at least one hit point
        tire.LockResistance(500f);
        Assert.Equal(1f, tire.Health);

        // The reset clears the lock, which lets a new value in. Locking also stores that value as
        // initialHealth, so a later reset starts from 350.
        tire.ResetObstacle();
        tire.LockResistance(350f);
        Assert.Equal(350f, tire.Health);
        Assert.Equal(350f, tire.initialHealth);
        Assert.Equal("350", tire.label!.Text);

        var destroyed = CreateTire(10f, out _);
        destroyed.Hit(10f, 0f);
        // Without this refusal, locking would bring a destroyed tire back to 500 hit points while
        // its hitbox and visuals stay off.
        destroyed.LockResistance(500f);
        Assert.Equal(0f, destroyed.Health);
    }

    [Theory]
    [InlineData(TireKind.Weapon, true)]
    [InlineData(TireKind.Passage, false)]
    [InlineData(TireKind.Bonus, false)]
    [InlineData(TireKind.Recruit, false)]
    public void OnlyWeaponTiresShowTheirWeaponAndItTurns(TireKind kind, bool shown)
    {
        var tire = CreateTire(100f, out _);
        tire.kind = kind;
        tire.ResetObstacle();
        Assert.Equal(shown, tire.WeaponVisible);
        tire.Tick(1.3f);
        // The weapon swings to and fro by at most 20 to either side. At time 1.3 the yaw is 20 *
        // sin(0.845), about 15; a hidden weapon keeps its identity rotation.
        var turn = shown ? Transform.Yaw(20f * MathF.Sin(0.65f * 1.3f)) : Quaternion.Identity;
        Assert.Equal(turn.Y, tire.weaponIndicator!.LocalRotation.Y, 5);
    }

    [Fact]
    public void WorldBoundsAndAimPointFollowTheTransform()
    {
        var tire = CreateTire(100f, out _);
        tire.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        tire.hitbox!.center = new Vector3(0.5f, 1f, 0f);
        tire.hitbox.size = new Vector3(2f, 2f, 4f);
        // The scale of 2 acts on the x axis alone: the centre moves by 0.5 * 2 = 1 and the half
        // width becomes 1 * 2 = 2. The aim point ignores the box and stays above the tire's own
        // position.
        var bounds = tire.WorldBounds;
        Assert.Equal(new Vector3(1f, 1f, 10f), bounds.Center);
        Assert.Equal(new Vector3(2f, 1f, 2f), bounds.Extents);
        Assert.Equal(new Vector3(0f, 1.1f, 10f), tire.AimPoint);
    }
}
