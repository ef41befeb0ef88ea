/*
 * Checks how ScrollingScenery turns the distance on a RunOdometer into a Z position that repeats
 * with a period. The static Offset is tested on plain numbers, then the component is run in a
 * scene where OdometerFeeder adds distance in each Update. A last test pins the bridge's default
 * size.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scenery;

namespace Valdry.Tests.Scenery;

public sealed class ScrollingSceneryTests
{
    /// <summary>
    /// The offset is minus the distance's remainder by the period, above -period and at most 0. 170
    /// over 80 leaves 10, giving -10; -1 over 5 wraps up to 4, giving -4.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(3f, 5f, -3f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(7.5f, 5f, -2.5f)]
    [InlineData(170f, 80f, -10f)]
    [InlineData(-1f, 5f, -4f)]
    [InlineData(12f, 0f, 0f)] // no period: nothing moves
    public void OffsetWrapsTheRunDistance(float distance, float period, float offset) =>
        Assert.Equal(offset, ScrollingScenery.Offset(distance, period), 4);

    [Fact]
    public void SceneryFollowsTheOdometerLateInTheFrameAndStandsWhenTheRunStands()
    {
        var scene = new GameScene();
        var host = new FrameDriver(scene);
        var odometer = new RunOdometer();
        var markings = scene.CreateObject("Markings");
        markings.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var scroll = markings.AddComponent<ScrollingScenery>();
        scroll.odometer = odometer;
        scroll.period = 5f;
        scroll.baseZ = 10f;
        var feeder = scene.CreateObject("Feeder").AddComponent<OdometerFeeder>();
        feeder.odometer = odometer;

        host.RunFrames(1); // 6 units in the frame's update: one whole period and one more unit
        // Z is baseZ 10 plus the offset -1, while X and Y keep what was set. The scenery was
        // created before the feeder yet shows this frame's distance, so it must move after the
        // Updates.
        Assert.Equal(new Vector3(1f, 2f, 9f), markings.Transform.LocalPosition);

        feeder.step = 0f;
        host.RunFrames(3);
        Assert.Equal(9f, markings.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void TheBridgeHoldsItsDefaults()
    {
        var bridge = new GameScene().CreateObject("Bridge").AddComponent<BridgeEnvironment>();
        Assert.Equal(10.4f, bridge.roadWidth);
        Assert.Equal(240f, bridge.length);
    }

    private sealed class OdometerFeeder : Component
    {
        public RunOdometer odometer = null!;
        public float step = 6f;

        protected internal override void Update() => odometer.Distance += step;
    }
}
