/*
 * Holds menu navigation to zero allocated bytes over many frames, with the run paused and Down and
 * Up pressed in turn. It shares the allocation collection, and Allocations.Steady does the
 * measuring.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class MenuNavigationAllocationTests
{
    [Fact]
    public void MovingTheFocusAroundThePauseOverlayAndHoldingItAllocatesNothing()
    {
        var host = new FrameDriver();
        var run = GameEntry.Open(host.Scene, new RunStart(Play: true)).Run;
        host.RunFrames(5);
        run.Pause!.Pause();
        var input = host.Scene.Input;

        var bytes = Allocations.Steady(120, 600, i =>
        {
            // Up and down in turn, a press every tenth frame, and the focus held in between.
            input.SetKey(i / 10 % 2 == 0 ? Key.Down : Key.Up, i % 10 == 0);
            input.SetGamepadButton(GamepadButton.DpadDown, false);
            host.RunFrame();
        });

        Assert.Equal(0L, bytes);
        // A focused button shows that the presses reached the menu, so the zero was not measured
        // on an idle overlay.
        Assert.NotNull(host.Scene.FocusedButton);
    }
}
