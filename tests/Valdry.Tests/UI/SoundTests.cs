using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.UI;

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

        Assert.Superset(new HashSet<AudioCue> { AudioCue.RifleShot, AudioCue.Hit, AudioCue.Coin, AudioCue.BossArrival, AudioCue.Defeat }, heard);
    }

    [Fact]
    public void TheSwitchSilencesEverythingAndIsKeptForTheNextLaunch()
    {
        var store = new MemorySettingsStore();
        var (host, _) = Game(store);
        var sound = host.Scene.Roots.Select(root => root.GetComponent<SoundSetting>()).Single(found => found is not null)!;
        Assert.True(sound.On);
        Assert.Equal(SoundSetting.OnText, sound.caption!.Value);

        sound.Toggle();
        host.RunFrames(30);
        Assert.All(Enum.GetValues<AudioCue>(), cue => Assert.Equal(0, host.Scene.Audio.Requests(cue)));
        Assert.Equal(SoundSetting.OffText, sound.caption.Value);

        var (again, _) = Game(store);
        Assert.True(again.Scene.Audio.Muted);
    }
}
