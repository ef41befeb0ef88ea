/*
 * Checks the upgrade screen against a real progression service and a fake session, both supplied
 * by the fixture. A typical test sets coins or saved levels, calls OpenMeta to show the screen,
 * then acts by a simulated tap, a button press or a direct Purchase call. It then reads the result
 * from the card labels, the pips and the saved data. Saved fields written directly are drawn only
 * at the next Show or Refresh, so tests that set levels do so before the screen opens. Pulses and
 * temporary texts need frames run on the fixture's host.
 */
using System.Numerics;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;
using Valdry.UI;

namespace Valdry.Tests.UI;

public sealed class MetaScreenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so coins, levels and screen state
    /// never carry over from one test to another.
    /// </summary>
    private readonly ScreensFixture screens = new();

    private MetaScreen Meta => screens.Meta;

    private ProgressionSaveData Data => screens.Progression.Data;

    /// <summary>
    /// Single also checks that exactly one card exists for the kind; a missing or doubled card
    /// throws here.
    /// </summary>
    private UpgradeCard Card(UpgradeKind kind) => Meta.cards.Single(card => card.kind == kind);

    /// <summary>
    /// Drives a whole click through the input system: one frame with the button down, one with it
    /// up. Without the release frame, a second Tap would look like the same press still being held.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var input = screens.Scene.Input;
        input.SetMouse(at, leftPressed: true);
        screens.Host.RunFrame();
        input.SetMouse(at, leftPressed: false);
        screens.Host.RunFrame();
    }

    private static Vector2 Centre(ScreenRect rect) => new(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);

    [Fact]
    public void WithNoCoinsEveryUpgradeShowsItsPriceAndCannotBeBought()
    {
        screens.OpenMeta(coins: 0);
        Assert.Equal(3, Meta.cards.Length);
        // With no step bought, the price shown must equal the configured cost at step 0, so a
        // change to the economy does not break this loop.
        foreach (var card in Meta.cards)
        {
            Assert.Equal(MetaScreen.UpgradeCaption, card.action!.Value);
            Assert.Equal(screens.Progression.Config.Cost(card.kind, 0).ToString(), card.cost!.Value);
            Assert.Equal("1", card.level!.Value);
            Assert.False(card.button!.interactable);
            Assert.Equal(0, card.pips!.Filled);
            Assert.Equal(Empty, card.pips.Pip(0).color);
        }

        Assert.Equal("NIVEAU 1", Meta.levelTitle!.Value);
        Assert.Equal("0", screens.Hud.walletLabel!.Value);
    }

    private static Color Empty => MetaScreen.EmptyPipColor;

    /// <summary>
    /// Totals are the step count times the gain of one step: 7 fire-rate steps at 0.4 % give 2.8 %,
    /// and 5 revenue steps at 10 % give 50 %. The 500-step row stands at the end of the track,
    /// where the next-gain text turns into the maximum reached.
    /// </summary>
    [Theory]
    [InlineData(UpgradeKind.Damage, 0, "+0,2 % de dégâts", "total : +0 % de dégâts")]
    [InlineData(UpgradeKind.FireRate, 7, "+0,4 % de cadence", "total : +2,8 % de cadence")]
    [InlineData(UpgradeKind.Revenue, 5, "+10 % de revenus", "total : +50 % de revenus")]
    [InlineData(UpgradeKind.Damage, 500, "+100 % de dégâts : maximum", "total : +100 % de dégâts")]
    public void EachCardSaysWhatTheNextStepGivesFromTheEconomy(UpgradeKind kind, int steps, string next, string total)
    {
        var config = screens.Progression.Config;
        // Keeps a row inside the track when the configuration allows fewer steps than the row
        // names.
        steps = Math.Min(steps, config.MaxSteps);
        Assert.Equal(next, MetaScreen.NextGainText(config, kind, steps));
        Assert.Equal(total, MetaScreen.TotalGainText(config, kind, steps));
    }

    [Fact]
    public void APurchaseShowsTheTotalOnTheCardForAMomentThenTheNextStepAgain()
    {
        screens.OpenMeta(coins: 100000);
        var card = Card(UpgradeKind.Damage);
        Assert.Equal("+0,2 % de dégâts", card.gain!.Value);
        Tap(Centre(card.button!.SceneObject.GetComponent<Image>()!.Rect.ScreenRect));

        Assert.Equal("total : +0,2 % de dégâts", card.gain.Value);
        // The write counter shows that the total is set once and then left alone: ten more frames
        // must not assign the label again, even with the same text.
        var writes = card.gain.TextWrites;
        screens.Host.RunFrames(10);
        Assert.Equal(writes, card.gain.TextWrites);
        // These frames outlast the moment given to the total, so the label returns to the next
        // step's gain. That gain is again 0.2 %, because each damage step adds the same amount.
        screens.Host.RunFrames(120);
        Assert.Equal("+0,2 % de dégâts", card.gain.Value);
    }

    [Fact]
    public void BuyingAStepPaysLightsAPipAndPulsesTheCardAndTheFifthStepCompletesALevel()
    {
        screens.OpenMeta(coins: 100000);
        var card = Card(UpgradeKind.Damage);
        Assert.True(card.button!.interactable);
        Tap(Centre(card.button.SceneObject.GetComponent<Image>()!.Rect.ScreenRect));

        // The first damage step costs 100, leaving 99900, and the card moves straight on to the
        // second step's price of 250.
        Assert.Equal(100000 - 100, Data.coins);
        Assert.Equal(1, card.pips!.Filled);
        Assert.Equal(card.pipColor, card.pips.Pip(0).color);
        Assert.Equal("99900", screens.Hud.walletLabel!.Value);
        Assert.Equal("250", card.cost!.Value);
        Assert.False(card.levelUp);
        Assert.True(card.pulseUntil > screens.RealNow);
        // Seven frames in, the card must be visibly enlarged. Twelve frames later the scale must
        // be exactly one, not merely close, so the end of a pulse has to reset it.
        screens.Host.RunFrames(7);
        Assert.True(card.root!.Transform.LocalScale.X > 1.01f);
        screens.Host.RunFrames(12);
        Assert.Equal(Vector3.One, card.root.Transform.LocalScale);

        // Four direct purchases after the tapped one make five steps, which completes level 1.
        // Purchase answers true only when the step was really bought.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Meta.Purchase(card));
        }

        Assert.Equal("2", card.level!.Value);
        // Completing a level empties the row of pips, since they count steps within the current
        // level only.
        Assert.Equal(0, card.pips.Filled);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Empty, card.pips.Pip(i).color));
        Assert.True(card.levelUp);
        // No frame runs between the last purchase and this line, so the real-time clock has not
        // moved and the difference is the full length of a level-up pulse, 0.45 s. The tolerance
        // absorbs float rounding.
        Assert.Equal(0.45f, card.pulseUntil - screens.RealNow, 1e-4f);
    }

    [Fact]
    public void AtTheLastStepTheCardReadsMaxWhateverTheBalance()
    {
        // Set before the screen opens, so that the first drawing already finds the track finished.
        Data.damageLevel = screens.Progression.Config.maxLevel;
        screens.OpenMeta(coins: int.MaxValue);
        var card = Card(UpgradeKind.Damage);
        Assert.Equal(MetaScreen.MaxCaption, card.action!.Value);
        Assert.Equal(string.Empty, card.cost!.Value);
        Assert.False(card.button!.interactable);
        // Purchase has to refuse by itself as well, because it can be called without going through
        // the disabled button.
        Assert.False(Meta.Purchase(card));
        Assert.True(Card(UpgradeKind.FireRate).button!.interactable);
    }

    /// <summary>
    /// With 150 coins the 100-coin damage step is within reach and the revenue step is not. Buying
    /// damage leaves 50, which covers neither the next damage step at 250 nor the first fire-rate
    /// step, so a purchase must update the other cards too.
    /// </summary>
    [Fact]
    public void ACardWhosePriceIsAboveTheBalanceIsDisabledUntilTheBalanceCoversIt()
    {
        screens.OpenMeta(coins: 150);
        Assert.True(Card(UpgradeKind.Damage).button!.interactable);
        Assert.False(Card(UpgradeKind.Revenue).button!.interactable);
        Assert.True(Meta.Purchase(Card(UpgradeKind.Damage)));
        Assert.False(Card(UpgradeKind.Damage).button!.interactable);
        Assert.False(Card(UpgradeKind.FireRate).button!.interactable);
    }

    /// <summary>
    /// Each revenue step adds 0.1 and five steps make a level. Level 1 step 3 is 1 + 3 × 0.1 = 1.3,
    /// level 2 step 0 is five steps or 1.5, and level 3 step 0 is ten steps or 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "x1")]
    [InlineData(1, 3, "x1.3")]
    [InlineData(2, 0, "x1.5")]
    [InlineData(3, 0, "x2")]
    public void TheRevenueCardAloneShowsItsRewardMultiplier(int level, int step, string shown)
    {
        Data.revenueLevel = level;
        Data.revenueStep = step;
        screens.OpenMeta();
        Assert.Equal(shown, Card(UpgradeKind.Revenue).bonus!.Value);
        Assert.True(Card(UpgradeKind.Revenue).bonus!.SceneObject.ActiveSelf);
        // The other cards keep a bonus label, but it must be both inactive and empty.
        Assert.False(Card(UpgradeKind.Damage).bonus!.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, Card(UpgradeKind.Damage).bonus!.Value);
    }

    [Fact]
    public void LevelTwoIsLockedUntilUnlockedAndTheSelectedLevelsButtonIsDisabled()
    {
        screens.OpenMeta();
        // The level arrays count from zero, so index 1 is level 2. Level 1's button is disabled
        // for another reason: it is already the selected level.
        Assert.Equal(MetaScreen.LevelCaption(2, unlocked: false), Meta.levelCaptions[1]!.Value);
        Assert.False(Meta.levelButtons[1].interactable);
        Assert.False(Meta.levelButtons[0].interactable);

        // Neither Show nor Refresh is called here, so the new caption proves that the screen
        // listens to the progression service.
        screens.Progression.CompleteLevel(1);
        Assert.Equal(MetaScreen.LevelCaption(2, unlocked: true), Meta.levelCaptions[1]!.Value);
        Assert.True(Meta.levelButtons[1].interactable);

        Assert.True(Meta.levelButtons[1].Press());
        Assert.Equal(2, screens.Session.SelectedLevel);

        // The director reopens the meta screen for the chosen level, which redraws it.
        Meta.Show();
        Assert.Equal("NIVEAU 2", Meta.levelTitle!.Value);
        Assert.False(Meta.levelButtons[1].interactable);
        Assert.True(Meta.levelButtons[0].interactable);
    }

    [Fact]
    public void TheSettingsPanelBlocksTheStartGestureUntilItIsClosed()
    {
        screens.OpenMeta();
        // A point inside the 540 × 960 window where a tap starts the run once the panel is closed.
        var freeSpot = new Vector2(500f, 900f);
        var gesture = Meta.startGesture!;

        Tap(Centre(Meta.settingsButton!.SceneObject.GetComponent<Image>()!.Rect.ScreenRect));
        Assert.True(Meta.SettingsVisible);
        Assert.True(Meta.SettingsOpen);
        Assert.Equal(0, screens.Session.Restarts);
        Tap(freeSpot);
        // Calling the gesture directly checks its own guard, whatever the pointer routing did with
        // the tap before it.
        gesture.OnPointerPress();
        Assert.Equal(0, screens.Session.Restarts);

        Tap(Centre(Meta.closeSettingsButton!.SceneObject.GetComponent<Image>()!.Rect.ScreenRect));
        Assert.False(Meta.SettingsVisible);
        // The tap that closes the panel must not also count as the start gesture; only the next
        // tap on the free spot starts the run.
        Assert.Equal(0, screens.Session.Restarts);
        Tap(freeSpot);
        Assert.Equal(1, screens.Session.Restarts);

        Assert.True(Meta.playButton!.Press());
        Assert.Equal(2, screens.Session.Restarts);
    }

    /// <summary>
    /// The screen is still shown while the session is already running, so the refusal has to come
    /// from the session state and not from visibility.
    /// </summary>
    [Fact]
    public void OutsideTheMetaStateTheGestureAndPurchasesDoNothing()
    {
        screens.OpenMeta(coins: 1000);
        screens.Session.State = RunState.Running;
        Meta.startGesture!.OnPointerPress();
        Assert.Equal(0, screens.Session.Restarts);
        Assert.False(Meta.Purchase(Card(UpgradeKind.Damage)));
        Assert.Equal(1000, Data.coins);
    }

    [Fact]
    public void HidingStopsPulsesClosesSettingsAndAHiddenScreenDoesNotRedraw()
    {
        screens.OpenMeta(coins: 1000);
        var card = Card(UpgradeKind.Damage);
        Assert.True(Meta.Purchase(card));
        // Lets the pulse get under way, so that the checks after Hide have something to reset.
        screens.Host.RunFrames(5);
        Meta.settingsPanel!.SetActive(true);

        Meta.Hide();
        Assert.False(Meta.Visible);
        Assert.False(Meta.SettingsVisible);
        Assert.Equal(0f, card.pulseUntil);
        Assert.Equal(Vector3.One, card.root!.Transform.LocalScale);

        // Refresh on a hidden screen must write no text. The changed level appears only when Show
        // draws the screen again.
        var writes = card.level!.TextWrites;
        Data.damageLevel = 7;
        Meta.Refresh();
        Assert.Equal(writes, card.level.TextWrites);
        Meta.Show();
        Assert.Equal("7", card.level.Value);
    }

    [Fact]
    public void RebindingListensToTheNewServiceOnly()
    {
        screens.OpenMeta(coins: 1000);
        var fresh = new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(new MemorySettingsStore(), "other"));
        fresh.Data.coins = 5000;
        // The session and the screen must point at the same service, so both are switched before
        // the redraw.
        screens.Session.Progression = fresh;
        Meta.Bind(screens.Session, fresh);
        Meta.Refresh();
        var cost = Card(UpgradeKind.Damage).cost!;

        // Changes the old service and makes it announce a completed level. The price of 100 and
        // the locked caption show that the screen no longer reacts to it.
        screens.Progression.Data.damageLevel = 4;
        screens.Progression.CompleteLevel(1);
        Assert.Equal("100", cost.Value);
        Assert.Equal(MetaScreen.LevelCaption(2, unlocked: false), Meta.levelCaptions[1]!.Value);

        Assert.True(Meta.Purchase(Card(UpgradeKind.Damage)));
        Assert.Equal(4900, fresh.Data.coins);
        Assert.Equal("250", cost.Value);
        // Binding twice must not stack click listeners; with two, one press would try to buy two
        // steps.
        Assert.Equal(1, Card(UpgradeKind.Damage).button!.onClick.ListenerCount);
    }
}
