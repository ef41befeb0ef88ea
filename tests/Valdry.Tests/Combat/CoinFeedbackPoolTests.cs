/*
 * Checks a fixed pool of coin sprites that pop, rise, fade and return to the pool. The tests drive
 * it by hand: Emit takes a free slot at a given time, Tick poses the coins for a later time and
 * CoinAt reads a slot's sprite. No clock runs, so a coin's age is the ticked time minus its emit
 * time. Two pools built directly, with and without a camera, cover the facing.
 */
using System.Numerics;
using Valdry.Combat;
using Valdry.Platform;
using Valdry.Tests.Platform;

namespace Valdry.Tests.Combat;

public sealed class CoinFeedbackPoolTests
{
    private static readonly Vector3 Origin = new(1f, 2f, 12f);

    // The fixture's sprite is 2 wide: a scale of 0.3 makes it 0.6.
    private const float SpriteScale = 0.3f;

    /// <summary>
    /// Nothing ticks between the emits, so no coin is freed: 128 fill the pool and request 129 is
    /// counted as dropped.
    /// </summary>
    [Fact]
    public void TheRequestBeyondTheLastFreeCoinIsDropped()
    {
        var coins = new EffectsFixture().Coins;
        for (var i = 0; i < 129; i++)
        {
            coins.Emit(Origin, 1f);
        }

        Assert.Equal((129, 128, 1, 128), (coins.Requested, coins.Emitted, coins.Dropped, coins.ActiveCount));
    }

    [Fact]
    public void AfterClearTheCoinsComeFromSlotZeroUp()
    {
        var coins = new EffectsFixture().Coins;
        for (var i = 0; i < 5; i++)
        {
            coins.Emit(Origin, 0f);
        }

        coins.Tick(0.7f); // all five retired, pushed back in another order
        coins.Emit(Origin, 1f);
        // Clear must restore the slot order as well as hide the coins and zero the counters, or
        // the next two emits could land in other slots.
        coins.Clear();
        Assert.Equal((0, 0, 0, 0), (coins.Requested, coins.Emitted, coins.Dropped, coins.ActiveCount));
        Assert.All(Enumerable.Range(0, CoinFeedbackPool.Capacity), slot => Assert.False(coins.CoinAt(slot).Enabled));

        coins.Emit(Vector3.UnitX, 2f);
        coins.Emit(Vector3.UnitY, 2f);
        Assert.True(coins.CoinAt(0).Enabled && coins.CoinAt(1).Enabled);
        VectorAssert.Close(Vector3.UnitX, coins.CoinAt(0).Transform.Position);
        VectorAssert.Close(Vector3.UnitY, coins.CoinAt(1).Transform.Position);
        Assert.False(coins.CoinAt(2).Enabled);
    }

    /// <summary>
    /// Times are absolute and the coin starts at 2. The pop climbs from 0.45 to 1.15 in 0.06 s and
    /// settles to 1 at 0.12 s, so age 0.09 is half-way back at 1.075. Age 0.51 of 0.6 has half the
    /// opacity.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0.45f, 1f)]
    [InlineData(1.9f, 0.45f, 1f)] // before its start: posed at age 0
    [InlineData(2.03f, 0.8f, 1f)]
    [InlineData(2.06f, 1.15f, 1f)]
    [InlineData(2.09f, 1.075f, 1f)]
    [InlineData(2.12f, 1f, 1f)]
    [InlineData(2.42f, 1f, 1f)]
    [InlineData(2.51f, 1f, 0.5f)]
    public void ACoinPopsRisesAndFades(float now, float pop, float alpha)
    {
        var coins = new EffectsFixture().Coins;
        coins.Emit(Origin, 2f);
        coins.Tick(now);
        var coin = coins.CoinAt(0);
        var age = MathF.Max(now - 2f, 0f);

        Assert.True(coin.Enabled);
        Assert.Equal(pop * SpriteScale, coin.Transform.LocalScale.X, 3);
        Assert.Equal(alpha, coin.color.A, 3);
        // The rise is linear, 0.55 units over the 0.6 s life: 0.11 up at age 0.12.
        VectorAssert.Close(Origin + Vector3.UnitY * (age * 0.55f / 0.6f), coin.Transform.Position);
    }

    [Fact]
    public void ACoinIsRetiredOnTheFirstTickAtTheEndOfItsLife()
    {
        var coins = new EffectsFixture().Coins;
        coins.Emit(Origin, 2f);
        coins.Tick(2.59f);
        Assert.Equal(1, coins.ActiveCount);
        VectorAssert.Close(Origin + Vector3.UnitY * (0.59f * 0.55f / 0.6f), coins.CoinAt(0).Transform.Position, 1e-3f);

        // The end itself counts as over: 2 + 0.6 retires the coin, while 2.59 still showed it.
        coins.Tick(2.6f);
        Assert.Equal(0, coins.ActiveCount);
        Assert.False(coins.CoinAt(0).Enabled);
        coins.Emit(Origin, 3f);
        Assert.True(coins.CoinAt(0).Enabled, "the retired coin is the next one out");
    }

    [Fact]
    public void CoinsTakeTheCameraRotationAndWithoutOneKeepTheirOwn()
    {
        var fixture = new EffectsFixture();
        var tilted = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0f);
        var camera = fixture.Scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        camera.Transform.LocalRotation = tilted;
        var parent = fixture.Scene.CreateObject("coins");
        var sprite = new Sprite("coin", SpriteShape.Circle, Vector2.One);
        var material = Material.Unlit("coin", Color.Yellow);
        var facing = new CoinFeedbackPool(parent, sprite, material, camera);
        var blind = new CoinFeedbackPool(parent, sprite, material, null);

        facing.Emit(Origin, 0f);
        blind.Emit(Origin, 0f);
        facing.Tick(0.1f);
        blind.Tick(0.1f);

        Assert.True(Quaternion.Dot(tilted, facing.CoinAt(0).Transform.Rotation) > 0.9999f);
        Assert.Equal(Quaternion.Identity, blind.CoinAt(0).Transform.Rotation);
        // At age 0.1 the pop is two thirds of the way from 1.15 to 1, which is 1.05; this sprite
        // is 1 wide.
        Assert.Equal(1.05f * 0.6f, facing.CoinAt(0).Transform.LossyScale.X, 3);
    }
}
