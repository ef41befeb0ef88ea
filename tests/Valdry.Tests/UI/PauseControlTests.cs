using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Tests.UI;

public sealed class PauseControlTests
{
    private readonly HeadlessHost host = new();
    private readonly AssembledRun run;

    public PauseControlTests()
    {
        run = GameEntry.Open(host.Scene, new SceneStart(Play: true)).Run;
        host.RunFrames(5);
    }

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
        var fresh = new HeadlessHost();
        fresh.Scene.Input.SetFocus(false);
        var unfocused = GameEntry.Open(fresh.Scene, new SceneStart(Play: true)).Run;
        fresh.RunFrames(30);
        Assert.False(unfocused.Pause!.Paused);

        host.Scene.Input.SetFocus(false);
        host.RunFrame();
        Assert.True(run.Pause!.Paused);
        Assert.Equal(Valdry.UI.PauseControl.UnfocusedHint, run.Pause.detail!.Value);

        host.Scene.Input.SetFocus(true);
        host.RunFrame();
        Assert.True(run.Pause.Paused);
        Assert.Equal(Valdry.UI.PauseControl.ResumeHint, run.Pause.detail.Value);
    }

    [Fact]
    public void TheMenuButtonLeavesTheRunForTheMetaScreenAndNothingPausesThere()
    {
        Press(Key.Escape);
        run.Pause!.menuButton!.onClick.Invoke();

        Assert.Equal(RunState.Meta, run.Director.State);
        Assert.False(run.Pause.Paused);
        Assert.Equal(1f, host.Scene.Time.TimeScale);
        Press(Key.Escape);
        Assert.False(run.Pause.Paused);
    }
}
