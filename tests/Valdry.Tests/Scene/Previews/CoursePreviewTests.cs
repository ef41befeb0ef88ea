/*
 * Plays the course preview through its keys and follows the first tire and the gate it guards. One
 * test breaks the tire from the bonus lane and collects the gate; the other steers away first and
 * sees the gate lock. Both start from Open, and the captured console text shows whether a reward
 * was announced.
 */
using Valdry.Platform;
using Valdry.Scene.Previews;

namespace Valdry.Tests.Scene.Previews;

public sealed class CoursePreviewTests
{
    /// <summary>
    /// Swaps in the console writer before the first frame, so no message is missed, and holds Tab
    /// for a single frame to switch firing off.
    /// </summary>
    private static (FrameDriver host, CoursePreviewDriver driver, StringWriter console) Open()
    {
        var host = new FrameDriver();
        var driver = CoursePreview.Build(host.Scene);
        var console = new StringWriter();
        driver.console = console;
        host.Scene.Input.SetKey(Key.Tab, true); // auto fire off: only the Space key hurts the tires
        host.RunFrame();
        host.Scene.Input.SetKey(Key.Tab, false);
        Assert.False(driver.run!.Combat.Enabled);
        return (host, driver, console);
    }

    [Fact]
    public void TheSpaceKeyBreaksTheTireInFrontAndTheGuardedGateIsCollectedInTheBonusLane()
    {
        var (host, driver, console) = Open();
        var tire = driver.run!.Course!.Obstacles.tires[0];
        var gate = driver.run!.Course!.Course.gates[0];
        // Waits up to 1,800 frames for the lane to come to a stop at the tire.
        Assert.True(host.RunUntil(() => driver.run!.Course!.Lane.Blocked, 60 * 30));
        Assert.Equal(50f, tire.Health); // nobody fires on their own

        host.Scene.Input.SetKey(Key.Space, true);
        Assert.True(host.RunUntil(() => tire.Destroyed, 60));
        host.Scene.Input.SetKey(Key.Space, false);
        Assert.True(host.RunUntil(() => gate.Consumed, 120));
        Assert.Equal(2, driver.run!.Army.Count);
        // Comparing the whole text also proves that nothing else was announced.
        Assert.Equal("toast: +1 SOLDIERS" + System.Environment.NewLine, console.ToString());
    }

    [Fact]
    public void SteeringOutOfTheBonusLaneLocksTheGuardedGate()
    {
        var (host, driver, console) = Open();
        host.Scene.Input.SetKey(Key.Right, true);
        host.RunFrames(120);
        host.Scene.Input.SetKey(Key.Right, false);
        Assert.True(driver.run!.Army.Transform.Position.X > 0f);

        var gate = driver.run!.Course!.Course.gates[0];
        host.Scene.Input.SetKey(Key.Space, true); // the squad's column now misses the tires: nothing is hit
        Assert.True(host.RunUntil(() => driver.run!.Course!.Lane.Blocked, 60 * 30));
        Assert.False(driver.run!.Course!.Obstacles.tires[0].ResistanceLocked);

        host.Scene.Input.SetKey(Key.Space, false);
        // From this side the squad cannot break the tire, so it is hit directly, with far more
        // than its 50 health.
        driver.run!.Course!.Obstacles.tires[0].Hit(1000f, driver.Now);
        Assert.True(host.RunUntil(() => gate.Locked, 120));
        // The squad still has its single soldier and the console stays empty: a locked gate gives
        // no reward.
        Assert.Equal(1, driver.run!.Army.Count);
        Assert.Empty(console.ToString());
    }
}
