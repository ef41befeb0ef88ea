/*
 * Runs two quick checks: a component driven through FrameDriver for three frames, and a parent and
 * child placed by hand with no frame run at all.
 */
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

public sealed class FrameLoopSmokeTests
{
    private sealed class Counter : Component
    {
        public int starts;
        public int updates;

        protected internal override void Start() => starts++;

        protected internal override void Update() => updates++;
    }

    [Fact]
    public void ComponentsStartOnceAndUpdateEveryFrame()
    {
        var host = new FrameDriver();
        var counter = host.Scene.CreateObject("a").AddComponent<Counter>();
        host.RunFrames(3);
        Assert.Equal(1, counter.starts);
        Assert.Equal(3, counter.updates);
    }

    [Fact]
    public void ChildFollowsParentRotation()
    {
        var scene = new GameScene();
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // A yaw of 90 degrees turns +Z into +X, so the child's local (0, 0, 1) lands at world (1,
        // 0, 0). No frame runs in between, so the position must follow the parent without one.
        parent.Transform.LocalRotation = Transform.Yaw(90);
        var p = child.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        var look = Transform.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, look);
        Assert.Equal(1f, f.X, 4);
    }
}
