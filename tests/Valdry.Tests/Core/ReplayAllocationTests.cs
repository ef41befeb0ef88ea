/*
 * Plays the level-one golden recording through a FrameDriver and requires zero allocated bytes per
 * measured run, with the replayer's sync checks included.
 */
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class ReplayAllocationTests
{
    [Fact]
    public void PlayingARecordingBackWithItsSyncChecksAllocatesNothingOnceWarm()
    {
        var recording = RunRecording.Load(Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(1)));
        var (scene, _, replayer) = GameReplay.OpenReplay(recording);
        var driver = new FrameDriver(scene) { Tape = replayer };

        var bytes = Allocations.Steady(300, 600, _ => Assert.True(driver.RunFrame()));

        Assert.Equal(0L, bytes);
        // Guards against an empty pass: the replay must really have compared states, and matched
        // them.
        Assert.True(replayer.SyncsChecked >= 10);
        Assert.Null(replayer.Divergence);
    }
}
