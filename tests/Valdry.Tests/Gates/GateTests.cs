/*
 * Covers the rules of a single gate: when it can be shot, when it can be collected, what it shows
 * and what it does to the squad. Tests usually add a gate, overwrite its fields and then call
 * StartRun, whose reset brings the texts and values in line with those fields. They then drive the
 * gate with Hit, Tick, Lock and Apply, passing the clock in by hand so that time limits can be
 * checked exactly. Tests of the visual feedback attach a look before the reset.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tests.Presentation;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Tests.Gates;

public sealed class GateTests
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// The label colour right after a value change; it returns to White once the flash time has
    /// passed.
    /// </summary>
    private static readonly Color Flash = new(1f, 1f, 0.2f, 1f);

    [Fact]
    public void AvailableWaitsForTheBlockerToFall()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 0f, 20f);
        course.StartRun();
        Assert.True(gate.Available);

        // This tire joins the field after StartRun, so the field is reset again to give it its 50
        // health before the gate is asked.
        gate.blocker = course.AddTire(0f, 10f, 50f);
        course.Field.ResetField();
        Assert.False(gate.Available);
        gate.blocker.Hit(50f, 0f);
        Assert.True(gate.Available);
    }

    [Fact]
    public void DeliveryFollowsTheReleaseGateAloneWhenOneIsSet()
    {
        var course = new CourseFixture();
        var first = course.AddGate(GateKind.Add, 0f, 10f);
        var second = course.AddGate(GateKind.Add, 0f, 20f);
        var tire = course.AddTire(0f, 15f, 50f);
        second.releaseAfter = first;
        second.blocker = tire;
        second.settings = course.Settings;
        // A threshold of 1 cannot be met while the run clock stands at 0, so whatever opens
        // delivery below must be the release gate.
        second.earliestRewardProgress = 1f;
        course.StartRun();

        tire.Hit(50f, 0f); // a fallen blocker would open delivery on its own, but the release gate rules
        Assert.False(second.DeliveryUnlocked);

        first.Lock();
        Assert.True(second.DeliveryUnlocked); // although the progress threshold is far off
        // The reset clears the lock so that Collect can succeed. Collecting the release gate has
        // to open delivery just as locking it does.
        first.ResetGate();
        Assert.True(course.Course.Collect(first, course.Army, 0f));
        Assert.True(second.DeliveryUnlocked);

        // Delivery does not make the gate available: its own blocker still has to fall.
        tire.ResetObstacle();
        Assert.True(second.DeliveryUnlocked);
        Assert.False(second.Available);
        Assert.False(second.ReadyToCollect);
    }

    [Theory]
    // boss arrival, threshold, run clock, delivered
    [InlineData(100f, 0.5f, 49f, false)]
    [InlineData(100f, 0.5f, 49.9995f, true)] // within the 0.00001 slack
    [InlineData(100f, 0.5f, 50f, true)]
    [InlineData(100f, 0f, 0f, true)]
    [InlineData(0.5f, 0.5f, 0.4f, false)] // a run shorter than a second divides by 1
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(100f, 2f, 500f, false)] // progress is clamped to 1
    public void TheProgressThresholdComparesTheRunClockOfTheLastTick(float arrival, float threshold, float now, bool delivered)
    {
        var course = new CourseFixture(settings: new RunSettings { bossArrivalTime = arrival });
        var gate = course.AddGate(GateKind.Add, 0f, 20f);
        gate.settings = course.Settings;
        gate.earliestRewardProgress = threshold;
        course.StartRun();
        // Tick stores the clock that DeliveryUnlocked and ReadyToCollect read. With an arrival at
        // 100, a clock of 49.9995 gives 0.499995, which reaches 0.5 with the slack. With an
        // arrival at 0.5, a clock of 0.4 gives 0.4 / 1 and stays short; dividing by 0.5 would have
        // given 0.8 and opened the gate.
        gate.Tick(now);
        Assert.Equal(delivered, gate.DeliveryUnlocked);
        Assert.Equal(delivered, gate.ReadyToCollect); // nothing else holds this gate

        // Setting the stored clock back to 0 shows that Apply depends on its own argument: with
        // the stored clock, the rows that deliver at 50 would now be refused.
        gate.Tick(0f);
        Assert.Equal(delivered, gate.Apply(course.Army, now)); // Apply reads the clock it is given
    }

    [Fact]
    public void ThresholdIsIgnoredWithoutSettingsAndOnceTheBlockerFell()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 0f, 20f);
        gate.earliestRewardProgress = 0.9f;
        course.StartRun();
        Assert.True(gate.DeliveryUnlocked);

        // The clock is still 0, so the threshold of 0.9 closes the gate as soon as there are
        // settings to measure progress against.
        gate.settings = course.Settings;
        Assert.False(gate.DeliveryUnlocked);
        gate.blocker = course.AddTire(0f, 10f, 10f);
        course.Field.ResetField();
        Assert.False(gate.DeliveryUnlocked);
        // The fallen tire opens delivery by itself; the clock has not moved and the threshold is
        // still unmet.
        gate.blocker.Hit(10f, 0f);
        Assert.True(gate.DeliveryUnlocked);
    }

    [Theory]
    [InlineData(GateKind.Add, true, 2, 10, false)]
    [InlineData(GateKind.Multiply, true, 2, 10, false)]
    [InlineData(GateKind.Weapon, true, 2, 10, false)]
    [InlineData(GateKind.Damage, true, 2, 10, false)]
    [InlineData(GateKind.Evolving, true, 2, 10, true)]
    [InlineData(GateKind.Evolving, false, 2, 10, true)] // shootable only gates the signed kind
    [InlineData(GateKind.Evolving, true, 10, 10, false)] // at the maximum
    [InlineData(GateKind.Negative, true, -3, 4, true)]
    [InlineData(GateKind.Negative, false, -3, 4, false)]
    [InlineData(GateKind.Negative, true, 4, 4, false)]
    public void TargetableKinds(GateKind kind, bool shootable, int start, int max, bool targetable)
    {
        var course = new CourseFixture();
        var gate = course.AddGate(kind, 0f, 20f);
        gate.shootable = shootable;
        // The start value decides the maximum rows: 10 of 10 and 4 of 4 leave nothing to raise, so
        // a shot would be wasted on them. The plain kinds get the same 2 of 10 as the growing one,
        // and still take no shots.
        gate.evolving = new EvolvingValue(start, max, 60f);
        course.StartRun();
        Assert.Equal(targetable, gate.Targetable);
    }

    [Fact]
    public void TargetableEndsWhenConsumedLockedOrBlocked()
    {
        var course = new CourseFixture();
        var locked = course.AddGate(GateKind.Evolving, 0f, 20f);
        var consumed = course.AddGate(GateKind.Evolving, 0f, 30f);
        var blocked = course.AddGate(GateKind.Evolving, 0f, 40f);
        // The tire is in place before StartRun, so that call gives it its 10 health and the gate
        // behind it starts out blocked.
        blocked.blocker = course.AddTire(0f, 35f, 10f);
        course.StartRun();
        locked.Lock();
        Assert.True(consumed.Apply(course.Army, 0f));
        Assert.False(locked.Targetable);
        Assert.False(consumed.Targetable);
        Assert.False(blocked.Targetable);
        blocked.blocker.Hit(10f, 0f);
        Assert.True(blocked.Targetable);
    }

    [Fact]
    public void RequireMaxForReleaseHoldsCollectionUntilTheMaximum()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Evolving, 0f, 20f);
        gate.evolving = new EvolvingValue(2, 4, 10f);
        gate.requireMaxForRelease = true;
        course.StartRun();
        Assert.False(gate.ReadyToCollect);
        // A refused Apply must not consume the gate, otherwise the collection after the maximum is
        // reached would fail.
        Assert.False(gate.Apply(course.Army, 0f));
        Assert.False(gate.Consumed);

        // 20 damage at 10 per step is two steps, from 2 to the maximum of 4. Collecting then
        // brings the squad from 1 to 5.
        gate.Hit(20f, 0f);
        Assert.Equal(4, gate.evolving.Value);
        Assert.True(gate.ReadyToCollect);
        Assert.True(gate.Apply(course.Army, 0f));
        Assert.Equal(5, course.Army.Count);
    }

    [Theory]
    [InlineData(GateKind.Add, 4, 2, 10, true, "+4", "SOLDIERS", "+4 SOLDIERS")]
    [InlineData(GateKind.Multiply, 2, 2, 10, true, "×2", "SOLDIERS", "ARMY x2")]
    [InlineData(GateKind.Evolving, 4, 2, 10, true, "+2", "SHOOT TO GROW", "+2 SOLDIERS")]
    [InlineData(GateKind.Evolving, 4, 10, 10, true, "+10", "MAX POWER", "+10 SOLDIERS")]
    [InlineData(GateKind.Weapon, 4, 2, 10, true, "SMG", "FASTER FIRE", "SMG EQUIPPED")]
    [InlineData(GateKind.Damage, 4, 2, 10, true, "+25%", "DAMAGE", "DAMAGE +25%")]
    [InlineData(GateKind.Negative, 4, -3, 4, true, "-3", "SHOOT TO IMPROVE", "-3 SOLDIERS")]
    [InlineData(GateKind.Negative, 4, -3, 4, false, "-3", "SOLDIERS", "-3 SOLDIERS")]
    [InlineData(GateKind.Negative, 4, 0, 4, true, "0", "SHOOT TO IMPROVE", "0 SOLDIERS")]
    [InlineData(GateKind.Negative, 4, 5, 5, false, "+5", "MAX POWER", "+5 SOLDIERS")]
    public void TextsOfEveryKind(GateKind kind, int amount, int start, int max, bool shootable, string label, string subtitle, string reward)
    {
        var course = new CourseFixture();
        // The amount matters only to the add and multiply rows; the evolving and negative rows
        // take their number from the value set on the next line. Nothing here sets a weapon or a
        // percentage, so SMG and +25% appear without any tuning by the test.
        var gate = course.AddGate(kind, 0f, 20f, amount: amount);
        gate.evolving = new EvolvingValue(start, max, 60f);
        gate.shootable = shootable;
        course.StartRun();
        Assert.Equal(label, gate.label!.Text);
        // MAX POWER wins over the other subtitles: the row with 5 of 5 shows it even though that
        // gate cannot be shot.
        Assert.Equal(subtitle, gate.subtitle!.Text);
        Assert.Equal(reward, gate.RewardText);
    }

    [Fact]
    public void TextsFollowTheValueAndTheLabelFlashesOnChange()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Evolving, 0f, 20f);
        gate.evolving = new EvolvingValue(2, 3, 60f);
        course.StartRun();

        gate.Hit(30f, 1f); // stored, no change: no flash
        Assert.Equal(White, gate.label!.color);
        // The 30 stored at 1 and these 30 make the 60 for one step, so the value goes from 2 to
        // its maximum of 3 and the flash starts at 2.
        gate.Hit(30f, 2f);
        Assert.Equal("+3", gate.label.Text);
        Assert.Equal("MAX POWER", gate.subtitle!.Text);
        Assert.Equal("+3 SOLDIERS", gate.RewardText);
        Assert.Equal(Flash, gate.label.color);
        // The flash still holds 0.17 after the change and is gone at 0.18.
        gate.Tick(2.17f);
        Assert.Equal(Flash, gate.label.color);
        gate.Tick(2.18f);
        Assert.Equal(White, gate.label.color);

        // Counting the writes catches a rewrite with the same text, which comparing the text alone
        // would miss.
        var writes = gate.label.TextWrites;
        gate.Hit(500f, 3f); // at the maximum: not targetable any more
        Assert.Equal(writes, gate.label.TextWrites);
    }

    [Fact]
    public void SignedGatesKeepAWhiteLabelAndTakeTheAccentOfTheirSign()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Negative, 0f, 20f);
        gate.evolving = new EvolvingValue(-1, 3, 10f);
        // The look and the three materials are set before StartRun because the reset already
        // dresses the frame for the starting sign, here negative at -1.
        var look = PresentationFixture.Attach(course.Scene, gate);
        gate.negativeMaterial = new Material("negative", gate.negativeColor);
        gate.neutralMaterial = new Material("neutral", White);
        gate.positiveMaterial = new Material("positive", gate.positiveColor);
        course.StartRun();
        Assert.Same(gate.negativeMaterial, look.frame!.sharedMaterial);
        Assert.Equal(gate.negativeColor, look.accent);

        gate.Hit(10f, 1f); // −1 → 0: the strong impact for leaving the losses
        Assert.Equal("0", gate.label!.Text);
        Assert.Equal(White, gate.label.color);
        Assert.Same(gate.neutralMaterial, look.frame.sharedMaterial);
        Assert.Equal(White, look.accent);
        // Reaching 0 from below scales the value to 1.3, more than the 1.2 of an ordinary step on
        // an evolving gate.
        Assert.Equal(1.3f, look.valueRoot!.LocalScale.X, 4);
        Assert.False(look.RewardVisible);

        gate.Hit(10f, 2f); // 0 → +1: the reward burst greets the gain before collection
        Assert.Equal("+1", gate.label.Text);
        Assert.Same(gate.positiveMaterial, look.frame.sharedMaterial);
        Assert.Equal(gate.positiveColor, look.accent);
        Assert.True(look.RewardVisible);
        // The burst shows while the gate is still waiting to be collected, so a visible reward
        // does not mean that the gate was used up.
        Assert.False(gate.Consumed);
        Assert.True(gate.Positive);
    }

    [Fact]
    public void AHitPulsesStronglyOnlyWhenItRaisesTheValue()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Evolving, 0f, 20f);
        var look = PresentationFixture.Attach(course.Scene, gate);
        course.StartRun();
        gate.Hit(30f, 1f); // stored only
        // A hit that is only stored still answers with a small pulse and 3 particles, so the
        // player sees that it landed.
        Assert.Equal(1.055f, look.valueRoot!.LocalScale.X, 4);
        Assert.Equal(3, look.gateVfx!.ParticleCount);
        // This hit comes 0.05 later, while the first 3 particles are still counted, so the 8 of
        // the stronger pulse add up to 11.
        gate.Hit(30f, 1.05f); // one step up
        Assert.Equal(1.2f, look.valueRoot.LocalScale.X, 4);
        Assert.Equal(3 + 8, look.gateVfx.ParticleCount);
    }

    [Fact]
    public void AHitOnAnUntargetableGateDoesNothing()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Negative, 0f, 20f);
        gate.evolving = new EvolvingValue(-3, 4, 10f);
        gate.shootable = false;
        var look = PresentationFixture.Attach(course.Scene, gate);
        course.StartRun();
        // 100 damage at 10 per step would carry the value from -3 up to the maximum, so an
        // accepted hit could not go unnoticed.
        gate.Hit(100f, 1f);
        Assert.Equal(-3, gate.evolving.Value);
        Assert.Equal(1f, look.valueRoot!.LocalScale.X);
        Assert.Equal(0, look.gateVfx!.ParticleCount);
    }

    [Theory]
    // kind, amount or start value, squad before, squad after
    [InlineData(GateKind.Add, 4, 5, 9)]
    [InlineData(GateKind.Add, 4, 62, 64)] // capped at the pool
    [InlineData(GateKind.Multiply, 3, 5, 15)]
    [InlineData(GateKind.Multiply, 3, 30, 64)]
    [InlineData(GateKind.Evolving, 6, 5, 11)]
    [InlineData(GateKind.Negative, -3, 5, 2)]
    [InlineData(GateKind.Negative, 3, 5, 8)]
    [InlineData(GateKind.Negative, 0, 5, 5)]
    public void ApplyChangesTheSquad(GateKind kind, int value, int before, int after)
    {
        var course = new CourseFixture(before);
        var gate = course.AddGate(kind, 0f, 20f, amount: value);
        // The row's number is used both as the amount and as the start value, and the kind decides
        // which one counts. An evolving 6 turns 5 soldiers into 11, and a multiplier of 3 turns 30
        // into 64 because the pool ends before 90.
        gate.evolving = new EvolvingValue(value, 10, 60f);
        course.StartRun();
        Assert.True(gate.Apply(course.Army, 1f));
        Assert.Equal(after, course.Army.Count);
        Assert.True(gate.Consumed);
        Assert.False(gate.visuals!.ActiveSelf);
        Assert.False(gate.Apply(course.Army, 1f)); // once only
        Assert.Equal(after, course.Army.Count);
    }

    [Theory]
    [InlineData(-3, false, true, 5)]
    [InlineData(-3, true, true, 2)]
    [InlineData(3, true, false, 5)]
    public void SignedGatesHonourTheirAddAndRemoveSwitches(int value, bool remove, bool add, int after)
    {
        var course = new CourseFixture(5);
        var gate = course.AddGate(GateKind.Negative, 0f, 1f);
        gate.evolving = new EvolvingValue(value, 4, 60f);
        gate.removeSoldiers = remove;
        gate.addSoldiers = add;
        course.StartRun();
        // The gate stands at z 1, so one second of lane movement brings it to the squad and it is
        // collected through the course, which also reports the toast. A value of -3 leaves 5
        // soldiers when removal is off and 2 when it is on.
        course.Tick(1f, 1f);

        // Consumed, hidden and announced even when the switches let it change nothing.
        Assert.True(gate.Consumed);
        Assert.False(gate.visuals!.ActiveSelf);
        Assert.Equal([value < 0 ? "-3 SOLDIERS" : "+3 SOLDIERS"], course.Toasts);
        Assert.Equal(after, course.Army.Count);
    }

    [Fact]
    public void ADamageGateIsNeverConsumed()
    {
        var course = new CourseFixture(3);
        var gate = course.AddGate(GateKind.Damage, 0f, 1f);
        course.StartRun();
        course.Tick(1f, 1f);
        // A negative z proves that the gate really passed the squad. Without this check, the
        // assertions below would also hold for a gate that was never reached.
        Assert.True(gate.Transform.Position.Z < 0f);
        Assert.False(gate.Consumed);
        Assert.False(gate.Locked);
        Assert.True(gate.visuals!.ActiveSelf);
        Assert.Equal("+25%", gate.label!.Text);
        Assert.Equal("DAMAGE", gate.subtitle!.Text);
        Assert.Empty(course.Toasts);
        Assert.Equal(3, course.Army.Count);
    }

    [Fact]
    public void WeaponGatesEquipTheirWeapon()
    {
        var course = new CourseFixture(3);
        var gate = course.AddGate(GateKind.Weapon, 0f, 20f);
        gate.pickupWeapon = new WeaponData { meshName = "SMG", displayName = "SMG" };
        course.StartRun();
        Assert.True(gate.Apply(course.Army, 0f));
        // The army holds the very weapon object of the gate, and the next line checks that the
        // living soldiers carry it too.
        Assert.Same(gate.pickupWeapon, course.Army.Weapon);
        Assert.All(course.Army.Living, soldier => Assert.Equal("SMG", soldier.CurrentWeapon));
    }

    [Fact]
    public void LockAndResetGate()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Evolving, 0f, 20f);
        var look = PresentationFixture.Attach(course.Scene, gate);
        course.StartRun();
        // 200 damage is three steps of 60 with 20 left over, which lifts the value from 2 to 5.
        // The reset at the end therefore has something to undo.
        gate.Hit(200f, 1f);
        // The reward burst is started by hand so that Lock has a visible effect and particles to
        // clear away.
        look.Collect(1f);
        gate.Lock();
        Assert.True(gate.Locked);
        Assert.False(gate.visuals!.ActiveSelf);
        Assert.False(look.RewardVisible);
        Assert.Equal(0, look.gateVfx!.ParticleCount);
        Assert.False(gate.Apply(course.Army, 2f));
        // The glow is measured after the lock, so the Tick that follows would change it if the
        // gate still animated.
        var glow = look.groundGlow!.LocalScale;
        gate.Tick(1.7f); // out of play: the glow no longer breathes
        Assert.Equal(glow, look.groundGlow.LocalScale);

        // The course resets the gates in its array, which brings back the visuals, the starting
        // value, its text and the resting scale together.
        course.Course.ResetCourse();
        Assert.False(gate.Locked);
        Assert.True(gate.visuals.ActiveSelf);
        Assert.Equal(2, gate.evolving.Value);
        Assert.Equal("+2", gate.label!.Text);
        Assert.Equal(White, gate.label.color);
        Assert.Equal(1f, look.valueRoot!.LocalScale.X);
    }

    [Fact]
    public void AimPointIsRaisedAboveTheGate()
    {
        var course = new CourseFixture();
        var gate = course.AddGate(GateKind.Add, 1.5f, 20f);
        // The point keeps the gate's x and z and lies 2.2 above it. It needs no run start, as it
        // follows from the position alone.
        Assert.Equal(new Vector3(1.5f, 2.2f, 20f), gate.AimPoint);
    }

    [Fact]
    public void CopiesOfAGateShootTheirOwnValue()
    {
        var course = new CourseFixture();
        var original = course.AddGate(GateKind.Evolving, 0f, 20f);
        var copy = course.Scene.Instantiate(original.SceneObject).GetComponent<Gate>()!;
        // The copy is not in the course's array, so both gates are reset directly instead of
        // through StartRun.
        original.ResetGate();
        copy.ResetGate();
        // 120 damage is two steps, from 2 to 4. If the copy shared its value with the original,
        // both would read 4.
        copy.Hit(120f, 0f);
        Assert.Equal(4, copy.evolving.Value);
        Assert.Equal(2, original.evolving.Value);
    }
}
