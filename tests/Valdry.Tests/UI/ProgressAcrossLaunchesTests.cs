/*
 * Plays two launches over one settings file to prove that a purchase reaches the disk. The file is
 * seeded with 1000 coins, the first game buys a damage step through the card's button, and the
 * second game must start with the same balance and step.
 */
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Platform.Data;

namespace Valdry.Tests.UI;

public sealed class ProgressAcrossLaunchesTests
{
    [Fact]
    public void APurchaseOnTheMetaScreenIsThereAtTheNextLaunch()
    {
        using var folder = new TemporaryFolder();
        var file = folder["settings.json"];
        var seed = new FileSettingsStore(file);
        seed.SetString(PrefsProgressionStore.Key, new ProgressionSaveData { coins = 1000 }.Serialize());
        seed.Save();

        // Each launch gets its own store object, so only what was written to the file can pass
        // between them.
        var first = new FrameDriver(new GameScene(new FileSettingsStore(file)));
        var run = GameEntry.Open(first.Scene, new RunStart()).Run;
        first.RunFrames(3);
        var card = run.MetaScreen!.cards.First(c => c.kind == UpgradeKind.Damage);
        card.button!.onClick.Invoke();
        // Holds the balance left after the purchase, not the price paid.
        var spent = run.Director.Coins;
        Assert.True(spent < 1000);

        var second = new FrameDriver(new GameScene(new FileSettingsStore(file)));
        var again = GameEntry.Open(second.Scene, new RunStart()).Run;
        // No frame has run in the second game, so the saved record must be read while it opens.
        Assert.Equal(spent, again.Director.Coins);
        Assert.Equal(1, again.Director.Progression!.Data.TotalSteps(UpgradeKind.Damage));
    }
}
