/*
 * Plays runs through a frame driver and checks which sounds and music the scene asks for. Game
 * opens a run and steps one frame. The tests then move it on by frames or by direct director
 * calls, and read the audio after each step.
 */
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.UI;

public sealed class SoundTests
{
    private static (FrameDriver Host, AssembledRun Run) Game(ISettingsStore? store = null)
    {
        var host = new FrameDriver(new GameScene(store ?? new MemorySettingsStore()));
        var run = GameEntry.Open(host.Scene, new RunStart(Play: true)).Run;
        host.RunFrame();
        return (host, run);
    }

    [Fact]
    public void ARunAsksForItsShotsHitsCoinsBossAndEnd()
    {
        var (host, run) = Game();
        var heard = new HashSet<AudioCue>();
        void Listen()
        {
            foreach (var cue in Enum.GetValues<AudioCue>())
            {
                // Counts are sampled after each step and gathered in a set, so a cue needs to be
                // above zero at just one sample.
                if (host.Scene.Audio.Requests(cue) > 0)
                {
                    heard.Add(cue);
                }
            }
        }

        for (var frame = 0; frame < 60 * 25; frame++)
        {
            host.RunFrame();
            Listen();
        }

        run.Director.Tick(64f);
        Listen();
        run.Director.Finish(false);
        Listen();

        // Superset passes when heard holds at least these six cues, so other cues may sound too.
        Assert.Superset(new HashSet<AudioCue> { AudioCue.RifleShot, AudioCue.Hit, AudioCue.Kill, AudioCue.Coin, AudioCue.BossArrival, AudioCue.Defeat }, heard);
    }

    [Fact]
    public void TheMusicFollowsTheRunIntoTheBossFightAndOut()
    {
        var (host, run) = Game();
        host.RunFrame();
        Assert.Equal(MusicTrack.LevelOne, host.Scene.Audio.Music);

        run.Director.Tick(64f);
        host.RunFrame();
        Assert.Equal(MusicTrack.Boss, host.Scene.Audio.Music);

        run.Director.Finish(false);
        host.RunFrame();
        Assert.Equal(MusicTrack.LevelOne, host.Scene.Audio.Music);
    }
}
