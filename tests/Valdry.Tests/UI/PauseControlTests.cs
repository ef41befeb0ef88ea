/*
 * Checks pausing on a fully assembled game that starts straight into a run. The constructor opens
 * the game and runs a few frames; each test then changes keys or window focus on the host's input
 * and runs frames so that the pause control can notice. Results are read from the pause state, the
 * overlay texts, the director's clock and state, and the time scale.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;
using Valdry.UI;

namespace Valdry.Tests.UI;

public sealed class PauseControlTests
{
    private readonly FrameDriver host = new();
    private readonly AssembledRun run;

    public PauseControlTests()
    {
        run = GameEntry.Open(host.Scene, new RunStart(Play: true)).Run;
        host.RunFrames(5);
    }

    /// <summary>
    /// One frame down and one frame up make a single key press. Calling it twice therefore toggles
    /// the pause twice.
    /// </summary>
    private void Press(Key key)
    {
        host.Scene.Input.SetKey(key, true);
        host.RunFrame();
        host.Scene.Input.SetKey(key, false);
        host.RunFrame();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void TheKeyPausesARunSoNoGameTimePassesAndPressedAgainResumesIt(Key key)
    {
        Press(key);
        var pause = run.Pause!;
        Assert.True(pause.Paused);
        Assert.True(pause.overlay!.ActiveSelf);
        // Taken after the pause began, so sixty frames later the run's clock must be exactly
        // equal.
        var clock = run.Director.Elapsed;
        host.RunFrames(60);
        Assert.Equal(clock, run.Director.Elapsed);

        Press(key);
        Assert.False(pause.Paused);
        Assert.Equal(1f, host.Scene.Time.TimeScale);
        host.RunFrames(6);
        Assert.True(run.Director.Elapsed > clock);
    }

    [Fact]
    public void LosingTheFocusPausesAndSaysSoButAWindowThatNeverHadItDoesNot()
    {
        // A second game whose window is unfocused before it opens. Pausing depends on losing the
        // focus, so merely lacking it for thirty frames must not pause.
        var fresh = new FrameDriver();
        fresh.Scene.Input.SetFocus(false);
        var unfocused = GameEntry.Open(fresh.Scene, new RunStart(Play: true)).Run;
        fresh.RunFrames(30);
        Assert.False(unfocused.Pause!.Paused);

        host.Scene.Input.SetFocus(false);
        host.RunFrame();
        Assert.True(run.Pause!.Paused);
        Assert.Equal(Valdry.UI.PauseControl.UnfocusedHint, run.Pause.detail!.Value);

        // Getting the focus back only changes the hint; the player still has to resume.
        host.Scene.Input.SetFocus(true);
        host.RunFrame();
        Assert.True(run.Pause.Paused);
        Assert.Equal(Valdry.UI.PauseControl.ResumeHint, run.Pause.detail.Value);
    }

    [Fact]
    public void TheMenuButtonAsksOnceThenLeavesTheRunForTheMetaScreenAndNothingPausesThere()
    {
        Press(Key.Escape);
        var pause = run.Pause!;
        pause.menuButton!.onClick.Invoke();

        // The first press only asks: the run is still there, paused, and the button says what a second press does.
        Assert.True(pause.Paused);
        Assert.NotEqual(RunState.Meta, run.Director.State);
        Assert.Equal(PauseControl.ConfirmMenuText, pause.menuCaption!.Value);
        Assert.Equal(PauseControl.ConfirmHint, pause.detail!.Value);

        // Resuming forgets the question: the next pause asks again.
        Press(Key.Escape);
        Press(Key.Escape);
        Assert.Equal(PauseControl.MenuText, pause.menuCaption.Value);
        // The question was dropped on resuming, so leaving takes two presses again.
        pause.menuButton.onClick.Invoke();
        Assert.True(pause.Paused);
        pause.menuButton.onClick.Invoke();

        Assert.Equal(RunState.Meta, run.Director.State);
        // Leaving must also lift the pause and restore the time scale, or the meta screen would
        // open with game time stopped.
        Assert.False(pause.Paused);
        Assert.Equal(1f, host.Scene.Time.TimeScale);
        Press(Key.Escape);
        Assert.False(pause.Paused);
    }
}
