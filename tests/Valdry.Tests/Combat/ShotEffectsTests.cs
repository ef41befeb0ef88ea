/*
 * Checks the pooled drawing of shots, where a tracer line, a muzzle flash and an impact share one
 * slot per shot. Emit fills a free slot at a given time and Tick poses the slots for a later one,
 * so the tests choose the times and compare positions, sizes and colours. Further tests cover a
 * full pool, Clear, disabling and a second Initialize, some of which reach the coin pool too. The
 * last one measures allocation over many frames with both pools full.
 */
using System.Numerics;
using Valdry.Combat;
using Valdry.Platform;
using Valdry.Tests.Platform;

namespace Valdry.Tests.Combat;

[Collection(AllocationCollection.Name)]
public sealed class ShotEffectsTests
{
    [Fact]
    public void ASeventeenUnitShotFliesArrivesFadesAndIsHidden()
    {
        var fixture = new EffectsFixture();
        var effects = fixture.Effects;
        fixture.Shoot(17f, 1f);
        var tracer = effects.TracerAt(0);
        var impact = effects.ImpactAt(0);
        var muzzle = effects.MuzzleAt(0);
        Assert.True(tracer.Enabled && muzzle.Enabled && !impact.Enabled);
        Assert.Equal(new Vector3(0.26f), muzzle.Transform.LocalScale);
        // Before the first tick the line already reaches 0.025 ahead of the muzzle, so it has a
        // length to draw.
        VectorAssert.Close(EffectsFixture.Muzzle + Vector3.UnitZ * 0.025f, tracer.end);

        // In flight: the head at 40 units a second, the tail 1.5 behind; the flash gone after 0.04 s.
        effects.Tick(1.2f);
        VectorAssert.Close(EffectsFixture.Muzzle + Vector3.UnitZ * 8f, tracer.end);
        VectorAssert.Close(EffectsFixture.Muzzle + Vector3.UnitZ * 6.5f, tracer.start);
        Assert.False(muzzle.Enabled);
        Assert.False(impact.Enabled);

        // 17 units at 40 a second take 0.425 s, so the shot lands at 1.425 and its 0.07 s fade
        // ends at 1.495. Both moments are checked a millisecond early and on time.
        var arrival = 1f + 17f / 40f;
        var expiry = arrival + 0.07f;
        effects.Tick(arrival - 0.001f);
        Assert.False(impact.Enabled);
        effects.Tick(arrival);
        Assert.True(impact.Enabled);
        VectorAssert.Close(EffectsFixture.Muzzle + Vector3.UnitZ * 17f, tracer.end);
        Assert.Equal(0.24f, impact.Transform.LocalScale.X, 3);

        // Half-way through the fade: tail catching up, thinner, half as opaque, impact shrinking.
        effects.Tick(arrival + 0.035f);
        Assert.Equal(0.775f, tracer.widthMultiplier, 3);
        Assert.Equal(0.5f, tracer.startColor.A, 3);
        Assert.Equal(0.2f, tracer.endColor.A, 3);
        // The tail stood at 15.5 on arrival and closes the 1.5 gap during the fade: 15.5 + 0.75 =
        // 16.25.
        VectorAssert.Close(EffectsFixture.Muzzle + Vector3.UnitZ * 16.25f, tracer.start, 1e-3f);
        Assert.Equal(0.17f, impact.Transform.LocalScale.X, 3);

        effects.Tick(expiry - 0.001f);
        Assert.Equal(1, effects.ActiveCount);
        effects.Tick(expiry);
        Assert.Equal(0, effects.ActiveCount);
        Assert.False(tracer.Enabled || impact.Enabled || muzzle.Enabled);
    }

    [Fact]
    public void AZeroLengthShotFlashesTheMuzzleWithoutALine()
    {
        var fixture = new EffectsFixture();
        fixture.Shoot(0f, 3f);
        fixture.Effects.Tick(3.02f);

        Assert.False(fixture.Effects.TracerAt(0).Enabled);
        Assert.True(fixture.Effects.MuzzleAt(0).Enabled);
        Assert.True(fixture.Effects.ImpactAt(0).Enabled, "it lands at once on what it hit");
        // With no distance to fly, arrival is the emit time, so the effect ends at 3 + 0.07.
        fixture.Effects.Tick(3.07f);
        Assert.Equal(0, fixture.Effects.ActiveCount);
    }

    [Fact]
    public void AMissNeverShowsAnImpact()
    {
        var fixture = new EffectsFixture();
        fixture.Shoot(5f, 0f, hit: false);
        // The shot lives 5 / 40 + 0.07 = 0.195 s, about 40 steps. The loop ends when the slot is
        // freed, and the tick that frees it is checked too.
        for (var now = 0f; fixture.Effects.ActiveCount > 0; now += 0.005f)
        {
            fixture.Effects.Tick(now);
            Assert.False(fixture.Effects.ImpactAt(0).Enabled, $"impact shown at {now}");
        }
    }

    [Fact]
    public void WithEveryEffectInFlightAFurtherShotChangesNothing()
    {
        var fixture = new EffectsFixture();
        var effects = fixture.Effects;
        for (var i = 0; i < 48; i++)
        {
            fixture.Shoot(10f + i, 0f);
        }

        var before = Enumerable.Range(0, 48).Select(slot => Snapshot(effects, slot)).ToArray();
        // Differs from the others in place and colour, so taking over a slot in use would show in
        // the snapshots.
        effects.Emit(new Vector3(-3f, 0f, 0f), new Vector3(-3f, 0f, 4f), Color.Blue, 0.01f, true);

        Assert.Equal(48, effects.ActiveCount);
        Assert.Equal(before, Enumerable.Range(0, 48).Select(slot => Snapshot(effects, slot)).ToArray());
    }

    /// <summary>
    /// The first four shots claim the tints in order, and the last number is the expected index.
    /// Grey 0.6 goes to white: it is 0.4 off in each channel, against 0.4, 0.6 and 0.6 from pure
    /// red.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, 0.1f, 0)]
    [InlineData(0.1f, 0.7f, 0.3f, 1)]
    [InlineData(0.2f, 0.3f, 0.8f, 2)]
    [InlineData(0.6f, 0.6f, 0.6f, 3)]
    public void AFifthColourTakesTheNearestOfTheFourTints(float r, float g, float b, int nearest)
    {
        var fixture = new EffectsFixture();
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.White, new Color(r, g, b) };
        foreach (var colour in colours)
        {
            fixture.Shoot(4f, 0f, colour: colour);
        }

        var muzzles = Enumerable.Range(0, 5).Select(slot => fixture.Effects.MuzzleAt(slot).sharedMaterial!).ToArray();
        Assert.Equal(4, muzzles.Distinct().Count());
        Assert.All(muzzles, tint => Assert.Equal(ShotEffects.TintName, tint.name));
        Assert.Equal(colours[..4], muzzles[..4].Select(tint => tint.color));
        Assert.Same(muzzles[nearest], muzzles[4]);
        Assert.Same(muzzles[4], fixture.Effects.ImpactAt(4).sharedMaterial);
        // The line keeps its exact colour; the nearest tint serves the flash and the impact.
        Assert.Equal(new Color(r, g, b), fixture.Effects.TracerAt(4).startColor);

        // A colour that already has a tint gets the same material again, even with all four taken.
        fixture.Shoot(4f, 0f, colour: Color.Green);
        Assert.Same(muzzles[1], fixture.Effects.MuzzleAt(5).sharedMaterial);
    }

    [Fact]
    public void ClearHidesEverythingAndTheNextShotTakesSlotZero()
    {
        var fixture = new EffectsFixture();
        var effects = fixture.Effects;
        for (var i = 0; i < 3; i++)
        {
            fixture.Shoot(4f, 0f);
        }

        // A coin is out as well, since Clear on the effects must also empty the coin pool and its
        // counters.
        fixture.Coins.Emit(Vector3.One, 0f);
        effects.Tick(0.1f);
        effects.Clear();
        Assert.Equal((0, 0, 0), (effects.ActiveCount, fixture.Coins.ActiveCount, fixture.Coins.Requested));
        Assert.All(Enumerable.Range(0, 48), slot => Assert.False(effects.TracerAt(slot).Enabled || effects.ImpactAt(slot).Enabled || effects.MuzzleAt(slot).Enabled));

        effects.Emit(Vector3.UnitX, new Vector3(1f, 0f, 6f), Color.Red, 0.2f, true);
        Assert.True(effects.MuzzleAt(0).Enabled);
        VectorAssert.Close(Vector3.UnitX, effects.MuzzleAt(0).Transform.Position);
        Assert.False(effects.MuzzleAt(1).Enabled);

        effects.Enabled = false;
        Assert.Equal(0, effects.ActiveCount);
        Assert.False(effects.MuzzleAt(0).Enabled);
        fixture.Shoot(4f, 0.3f);
        Assert.Equal(0, effects.ActiveCount); // a disabled component draws nothing
    }

    [Fact]
    public void InitializeBuildsEachPoolOnceAndTheCoinsOnlyWithSpriteAndMaterial()
    {
        var fixture = new EffectsFixture(capacity: 6);
        var root = fixture.Effects.Transform;
        Assert.Equal(6 * 3 + CoinFeedbackPool.Capacity, root.ChildCount);
        var coins = fixture.Coins;
        fixture.Effects.Initialize();
        Assert.Equal(6 * 3 + CoinFeedbackPool.Capacity, root.ChildCount);
        Assert.Same(coins, fixture.Effects.Coins);
        // The coins come first, at children 0 to 127, then three children per shot: slot 5 starts
        // at 128 + 5 * 3 = 143.
        Assert.Equal(["Shot 5", "Impact 5", "Muzzle 5"], new[] { 0, 1, 2 }.Select(i => root.GetChild(CoinFeedbackPool.Capacity + 15 + i).SceneObject.Name));

        // A sprite without a material builds no coin pool, and a capacity of 0 is raised to 1.
        var bare = new GameScene().CreateObject("bare").AddComponent<ShotEffects>();
        bare.coinSprite = new Sprite("coin", SpriteShape.Circle, Vector2.One);
        bare.capacity = 0;
        bare.Initialize();
        Assert.Null(bare.Coins);
        Assert.Equal(1, bare.PoolSize);
        Assert.Equal(new[] { 0.075f, 0.018f }, new[] { bare.TracerAt(0).startWidth, bare.TracerAt(0).endWidth });
    }

    [Fact]
    public void EmittingAndTickingFullPoolsAllocatesNothing()
    {
        var fixture = new EffectsFixture();
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.White, Color.Yellow };
        var now = 0f;
        // Ticks before emitting, so slots freed in a frame are filled again in it. The demand
        // outruns the pools: a coin lives 0.6 s, about 36 frames, and 36 * 8 = 288 requests meet
        // 128 coins. Five colours over four tints bring in the nearest-tint choice too.
        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
            {
                now += 1f / 60f;
                fixture.Effects.Tick(now);
                for (var shot = 0; shot < 8; shot++)
                {
                    fixture.Shoot(6f + shot * 3f, now, hit: shot % 2 == 0, colour: colours[(frame + shot) % colours.Length]);
                    fixture.Coins.Emit(new Vector3(shot, 1f, 20f), now);
                }
            }
        }

        // One second fills both pools and sets up the four tints outside the measured frames; the
        // longest shot, 27 units, lasts 0.745 s.
        Frames(60);
        var allocated = Allocations.During(() => Frames(300));

        Assert.Equal(0L, allocated);
        Assert.Equal(48, fixture.Effects.ActiveCount);
        Assert.Equal(CoinFeedbackPool.Capacity, fixture.Coins.ActiveCount);
        Assert.True(fixture.Coins.Dropped > 0);
    }

    /// <summary>
    /// Holds what a reused slot would change, as a tuple so that two arrays compare by value.
    /// </summary>
    private static (Vector3, Vector3, Color, bool, bool, Material?) Snapshot(ShotEffects effects, int slot)
    {
        var tracer = effects.TracerAt(slot);
        var muzzle = effects.MuzzleAt(slot);
        return (tracer.start, tracer.end, tracer.startColor, tracer.Enabled, muzzle.Enabled, muzzle.sharedMaterial);
    }
}
