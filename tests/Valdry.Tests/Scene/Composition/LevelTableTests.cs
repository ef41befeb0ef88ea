/*
 * Shows that a level added as one extra row of the level table can be unlocked, picked on the meta
 * screen and played. The test lets a bot win level two, returns to the meta screen, presses the
 * third button and plays on for twenty seconds with the new row's bot. The steps build on each
 * other: the third level is refused until the win. At the end the stored progress is read back
 * with two different level counts.
 */
using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Bots;
using Valdry.Scene.Composition;
using Valdry.Tuning;
using Valdry.UI;

namespace Valdry.Tests.Scene.Composition;

public sealed class LevelTableTests
{
    // A third level from a row of its own: the gate rows again, faster, against the red horde, starting on the SMG.
    private static readonly LevelRow Third = new()
    {
        Mode = LevelGameplayMode.ArmyGateRush,
        Theme = roster => roster.LevelOneTheme,
        Gameplay = tuning => new LevelGameplay { gateSpeed = tuning.LevelTwo.gateSpeed * 1.5f },
        StartingWeapon = (assets, _) => assets.Smg,
        Bot = run => new GateRushBot(run),
    };

    [Fact]
    public void AThirdRowIsUnlockedByWinningLevelTwoAndPlaysOnTheMetaScreensButton()
    {
        var host = new FrameDriver(new GameScene(new MemorySettingsStore()));
        // The options are copied with a longer level list, so the shared table stays as it is.
        // Level numbers start at one and the list at zero, so level 2 is piloted by the bot of
        // Levels[1].
        var run = RunEntry.Open(host.Scene, new RunStart(Play: true, Level: 2)
        {
            Assembly = RunOptions.Game with { Levels = [.. GameLevels.All, Third] },
            Unlock = true,
            Seed = BotRun.WinningSeed,
            Pilot = assembled => assembled.Levels[1].Bot(assembled),
        });
        var director = run.Director;
        var meta = run.MetaScreen!;
        Assert.Equal(3, meta.levelButtons.Length);
        Assert.False(director.SelectLevel(3));

        // Allows 36,000 frames, ten minutes at 60 a second; the rest of the test depends on the
        // bot winning with this seed.
        Assert.True(host.RunUntil(() => !director.Active, 60 * 600), $"{director.State} at {director.Elapsed:0} s");
        Assert.Equal(RunState.Victory, director.State);
        host.RunSeconds(1f);
        Assert.True(run.Hud!.restartButton!.Press());
        host.RunFrame();

        Assert.Equal(RunState.Meta, director.State);
        Assert.Equal(MetaScreen.LevelCaption(3, unlocked: true), meta.levelCaptions[2]!.Value);
        Assert.True(meta.levelButtons[2].Press());
        Assert.Equal(3, director.SelectedLevel);
        // The pilot assigned at opening came from level two's row, so it is replaced before play
        // starts.
        director.pilot = Third.Bot(run);
        Assert.True(meta.playButton!.Press());
        host.RunSeconds(20f);

        Assert.Equal(RunState.Running, director.State);
        Assert.True(director.IsArmyGateRush);
        Assert.Equal(run.Assets.Smg.displayName, run.Army.Weapon.displayName);
        // The third level runs on the level-two rush object, so the gameplay reference shows that
        // its own row was applied.
        Assert.Same(director.levels[2].Gameplay, run.LevelTwo!.Rush.gameplay);
        Assert.Equal(run.Enemies!.LevelOneTheme, run.Enemies.Field.theme);
        Assert.True(run.LevelTwo.Rush.RowsPassed > 3, $"{run.LevelTwo.Rush.RowsPassed} rows passed");

        // The record keeps the unlock where it always did, and a game of two levels still reads it.
        var stored = new PrefsProgressionStore(host.Scene.Settings, PrefsProgressionStore.Key);
        Assert.Equal(3, new MetaProgression(new MetaProgressionConfig(), stored, levels: 3).Data.highestUnlockedLevel);
        Assert.Equal(2, new MetaProgression(new MetaProgressionConfig(), stored).Data.highestUnlockedLevel);
    }
}
