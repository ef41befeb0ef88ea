using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Scenery;
using Valdry.Tests.Gates;

namespace Valdry.Tests.Scenery;

public sealed class ScrollingSceneryTests
{
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(3f, 5f, -3f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(7.5f, 5f, -2.5f)]
    [InlineData(170f, 80f, -10f)]
    [InlineData(-1f, 5f, -4f)]
    [InlineData(12f, 0f, 0f)] // no period: nothing moves
    public void OffsetWrapsTheLaneDistance(float distance, float period, float offset) =>
        Assert.Equal(offset, ScrollingScenery.Offset(distance, period), 4);

    [Fact]
    public void SceneryFollowsTheLaneLateInTheFrameAndStandsWhenTheLaneStands()
    {
        var course = new CourseFixture();
        course.Settings.forwardSpeed = 24f;
        var host = new HeadlessHost(course.Scene, 0.25f);
        var markings = course.Scene.CreateObject("Markings");
        markings.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var scroll = markings.AddComponent<ScrollingScenery>();
        scroll.lane = course.Lane;
        scroll.period = 5f;
        scroll.baseZ = 10f;
        var driver = course.Scene.CreateObject("Driver").AddComponent<LaneDriver>();
        driver.course = course;
        course.StartRun();

        host.RunFrames(1); // 6 units: one whole period and one more unit
        Assert.Equal(6f, course.Lane.Distance, 4);
        Assert.Equal(new Vector3(1f, 2f, 9f), markings.Transform.LocalPosition);

        driver.paused = true;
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

    private sealed class LaneDriver : Component
    {
        public CourseFixture course = null!;
        public bool paused;

        protected internal override void Update()
        {
            if (!paused)
            {
                course.Tick(Scene.Time.DeltaTime, (float)Scene.Time.ScaledTime);
            }
        }
    }
}
