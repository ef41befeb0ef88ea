/*
 * Checks when the first-run steering lesson appears, what ends it and that it stays away
 * afterwards. The constructor opens a full game and finds the hint under the HUD's run content;
 * each test then starts a run with Restart and advances frames before looking.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.UI;

namespace Valdry.Tests.UI;

public sealed class FirstRunHintTests
{
    private readonly FrameDriver host = new();
    private readonly AssembledRun run;
    private readonly FirstRunHint hint;

    public FirstRunHintTests()
    {
        run = GameEntry.Open(host.Scene, new RunStart()).Run;
        host.RunFrames(3);
        hint = run.Hud!.runContent!.GetComponent<FirstRunHint>()!;
    }

    /// <summary>
    /// Holds Right for the given frames, then runs two more with the key released so the hint can
    /// react before the caller asserts.
    /// </summary>
    private void Steer(int frames)
    {
        host.Scene.Input.SetKey(Key.Right, true);
        host.RunFrames(frames);
        host.Scene.Input.SetKey(Key.Right, false);
        host.RunFrames(2);
    }

    [Fact]
    public void AFreshRecordIsShownTheLessonUntilTheFirstDragAndNeverAgain()
    {
        run.Director.Restart();
        host.RunFrames(30);
        Assert.True(hint.panel!.ActiveInHierarchy);
        Assert.All(hint.laneRings, ring => Assert.True(ring.SceneObject.ActiveInHierarchy));

        // Waiting is not steering: the lesson stays.
        host.RunFrames(60);
        Assert.True(hint.Showing);

        Steer(20);
        Assert.False(hint.panel.ActiveInHierarchy);
        Assert.All(hint.laneRings, ring => Assert.False(ring.SceneObject.ActiveInHierarchy));
        Assert.Equal(FirstRunHint.Seen, host.Scene.Settings.GetString(FirstRunHint.SeenKey));

        run.Director.Finish(false);
        run.Director.HandleReplay();
        // Earned coins alone would also suppress the lesson, as the next test shows. Zeroing them
        // leaves the stored Seen setting as the reason it stays hidden.
        run.Director.Progression!.Data.coins = 0;
        run.Director.Restart();
        host.RunFrames(30);
        Assert.False(hint.Showing);
        Assert.False(hint.panel.ActiveInHierarchy);
    }

    [Fact]
    public void ARecordThatHasEarnedSomethingIsNotTaught()
    {
        run.Director.Progression!.Data.coins = 40;
        run.Director.Restart();
        host.RunFrames(30);
        Assert.False(hint.Showing);
        Assert.False(hint.panel!.ActiveInHierarchy);
        // Skipping the lesson because of coins must not record it as seen.
        Assert.NotEqual(FirstRunHint.Seen, host.Scene.Settings.GetString(FirstRunHint.SeenKey));
    }
}
