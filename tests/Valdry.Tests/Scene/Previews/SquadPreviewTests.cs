/*
 * Drives the squad preview with keys and mouse and checks its framing, animation, squad size,
 * weapon and status line. xUnit creates a new instance of the class for each test case, so the
 * host and preview in the fields are fresh every time. The constructor builds the preview and runs
 * two frames before a test body starts.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Previews;

namespace Valdry.Tests.Scene.Previews;

public sealed class SquadPreviewTests
{
    private readonly FrameDriver host = new();
    private readonly SquadPreviewDriver preview;

    public SquadPreviewTests()
    {
        preview = SquadPreview.Build(host.Scene);
        host.RunFrames(2);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so pressing the same key again
    /// counts as a new press. A press therefore moves the scene on by two frames.
    /// </summary>
    private void Press(Key key)
    {
        host.Scene.Input.SetKey(key, true);
        host.RunFrame();
        host.Scene.Input.SetKey(key, false);
        host.RunFrame();
    }

    [Fact]
    public void TheSquadStandsOnAPlainTrackInFrontOfTheCamera()
    {
        Assert.Equal(20, preview.army!.Count);
        Assert.NotNull(host.Scene.Find("Road"));
        Assert.Equal(10.4f, host.Scene.Find("Road")!.Transform.LocalScale.X);
        var camera = host.Scene.MainCamera!;
        Assert.All(preview.army.Living, s =>
        {
            // Viewport coordinates from 0 to 1 lie inside the picture, so each soldier's aim point
            // must be in view.
            var view = camera.WorldToViewportPoint(s.AimPoint);
            Assert.InRange(view.X, 0f, 1f);
            Assert.InRange(view.Y, 0f, 1f);
        });
        Assert.Equal("SQUAD 20  •  IDLE_SHOOT  •  AK", preview.status!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BodiesPlayingTheSameLoopAreNotInLockstep(int tabs)
    {
        // The number of Tab presses selects the state to test; zero keeps the one the preview
        // starts in.
        for (var i = 0; i < tabs; i++)
        {
            Press(Key.Tab);
        }

        host.RunFrames(7);
        var army = preview.army!;
        // A pose is the pair of left hip and spine rotations, and Distinct counts the different
        // pairs.
        var poses = army.Living.Select(s => (s.SceneObject.Find("Hip.L")!.Transform.LocalRotation, s.SceneObject.Find("Spine")!.Transform.LocalRotation))
            .Distinct().Count();
        // In lockstep every body would hold one pose; a standing shooter is still between its kicks, so not all differ.
        Assert.True(poses >= 5, $"{preview.state}: only {poses} distinct poses among {army.Count} bodies");
    }

    [Fact]
    public void KeysGrowShrinkRearmAndCycleTheStates()
    {
        var army = preview.army!;
        Press(Key.Up);
        Assert.Equal(21, army.Count);
        // One up and two down take the squad from 20 to 21 and then to 19.
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal(19, army.Count);
        Press(Key.Digit2);
        Assert.All(army.Living, s => Assert.Equal("SMG", s.CurrentWeapon));

        // The first state is already playing, so the loop starts from the second.
        foreach (var state in SquadPreviewDriver.States.Skip(1))
        {
            Press(Key.Tab);
            Assert.Equal(state, preview.state);
            Assert.All(army.Living, s => Assert.Equal(state, s.animator!.State));
        }

        // One Tab more than the remaining states wraps around to the first.
        Press(Key.Tab);
        Assert.All(army.Living, s => Assert.Equal("Idle_Shoot", s.animator!.State));
        Assert.Equal("SQUAD 19  •  IDLE_SHOOT  •  SMG", preview.status!.Value);
    }

    [Fact]
    public void AMouseDragSteersTheSquad()
    {
        var input = host.Scene.Input;
        // The first frame with the button down sets where the drag begins; the move of 200 pixels
        // to the right comes in the next.
        input.SetMouse(new Vector2(100f, 500f), true);
        host.RunFrame();
        input.SetMouse(new Vector2(300f, 500f), true);
        // Sixty frames give the squad time to reach the target, which must match its position to
        // four decimals.
        host.RunFrames(60);
        input.SetMouse(new Vector2(300f, 500f), false);
        host.RunFrame();
        var motor = preview.director!.motor!;
        Assert.True(motor.TargetX > 0f);
        Assert.Equal(motor.TargetX, preview.army!.Transform.Position.X, 4);
    }
}
