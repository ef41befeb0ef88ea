/*
 * Drives the in-run HUD through a fake session and checks its labels, timed messages, pulses and
 * end panel. ScreensFixture supplies the HUD, the session, the squad and the progression; a test
 * changes those values, calls Refresh or ShowEnd, and reads the widgets back. Toast, hint and boss
 * banner follow the session's Elapsed, which tests set by hand, while pulses advance only as the
 * host runs frames. ResetHUD starts a new run's bookkeeping, so its place in a test matters.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Tests.Army;
using Valdry.UI;

namespace Valdry.Tests.UI;

public sealed class GameHudTests
{
    private readonly ScreensFixture screens = new();

    private GameHUD Hud => screens.Hud;

    private FakeSession Session => screens.Session;

    /// <summary>
    /// The order is relied on by index: writes[0] is the count, writes[1] the weapon and writes[5]
    /// the wallet.
    /// </summary>
    private Text[] Labels => [Hud.countLabel!, Hud.weaponLabel!, Hud.progressLabel!, Hud.toastLabel!, Hud.hintLabel!, Hud.walletLabel!];

    [Fact]
    public void TheFirstRefreshShowsTheRunAndLaterOnesWriteOnlyWhatChanged()
    {
        Assert.Equal("1", Hud.countLabel!.Value);
        Assert.Equal("AK", Hud.weaponLabel!.Value);
        Assert.Equal("0%", Hud.progressLabel!.Value);
        Assert.Equal("0", Hud.walletLabel!.Value);
        Assert.Equal(GameHUD.Hint, Hud.hintLabel!.Value);
        Assert.False(Hud.WeaponPulsing);

        // ToArray freezes the counts now. A lazy query would read the labels again at the
        // assertion and always match itself.
        var writes = Labels.Select(label => label.TextWrites).ToArray();
        var fill = Hud.progressFill!.Value;
        for (var i = 0; i < 20; i++)
        {
            Hud.Refresh();
            screens.Host.RunFrame();
        }

        Assert.Equal(writes, Labels.Select(label => label.TextWrites));
        Assert.Equal(fill, Hud.progressFill.Value);
        // A scale of exactly one shows that repeated refreshes started no pulse on these elements.
        Assert.All(new[] { Hud.weaponLabel.SceneObject, Hud.toastContainer!, Hud.endPopup! },
            element => Assert.Equal(Vector3.One, element.Transform.LocalScale));

        // Four join the one soldier already counted, giving 5. The count and wallet labels must
        // each gain exactly one write while the weapon label gains none.
        screens.Squad.Army.Add(4, 0f);
        screens.Progression.Data.coins = 37;
        Hud.Refresh();
        Assert.Equal("5", Hud.countLabel.Value);
        Assert.Equal("37", Hud.walletLabel.Value);
        Assert.Equal(writes[0] + 1, Hud.countLabel.TextWrites);
        Assert.Equal(writes[5] + 1, Hud.walletLabel.TextWrites);
        Assert.Equal(writes[1], Hud.weaponLabel.TextWrites);
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12, 37.5 gives 38 and 62.5 gives 62. The fill
    /// keeps the unrounded value, so 0.996 reads 100% with the bar just short of full. Progress
    /// above 1 is clamped, and NaN counts as zero in both places.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", 0f)]
    [InlineData(0.125f, "12%", 0.125f)]
    [InlineData(0.375f, "38%", 0.375f)]
    [InlineData(0.625f, "62%", 0.625f)]
    [InlineData(0.996f, "100%", 0.996f)]
    [InlineData(1f, "100%", 1f)]
    [InlineData(1.5f, "100%", 1f)]
    [InlineData(float.NaN, "0%", 0f)]
    public void ThePercentageRoundsHalvesToTheEvenNeighbour(float progress, string shown, float fill)
    {
        // Showing 50% first means each case has to change the label and the bar, so the zero and
        // NaN rows cannot pass on what was already there.
        Session.Progress = 0.5f;
        Hud.Refresh();
        Session.Progress = progress;
        Hud.Refresh();
        Assert.Equal(shown, Hud.progressLabel!.Value);
        Assert.Equal(fill, Hud.progressFill!.Value);
    }

    [Fact]
    public void AToastStaysForOnePointEightSecondsOfRunClockAndTheHintForFive()
    {
        // Raised at 10, the toast ends at 10 + 1.8 = 11.8: it is still up at 11.79 and gone at
        // exactly 11.8. The hint's limit works the other way, still showing at exactly 5 and gone
        // at 5.01.
        Session.Elapsed = 10f;
        Hud.Toast("+5 SOLDIERS");
        Assert.True(Hud.toastContainer!.ActiveSelf);
        Assert.Equal("+5 SOLDIERS", Hud.toastLabel!.Value);

        Session.Elapsed = 11.79f;
        Hud.Refresh();
        Assert.True(Hud.toastContainer.ActiveSelf);
        Session.Elapsed = 11.8f;
        Hud.Refresh();
        Assert.False(Hud.toastContainer.ActiveSelf);
        Assert.Equal(string.Empty, Hud.toastLabel.Value);

        Hud.ResetHUD();
        Session.Elapsed = 5f;
        Hud.Refresh();
        Assert.True(Hud.hintContainer!.ActiveSelf);
        Assert.Equal(GameHUD.Hint, Hud.hintLabel!.Value);
        Session.Elapsed = 5.01f;
        Hud.Refresh();
        Assert.False(Hud.hintContainer.ActiveSelf);
        Assert.Equal(string.Empty, Hud.hintLabel.Value);
    }

    [Fact]
    public void AWeaponChangeDuringTheRunPulsesOnTheRealClockEvenWhenTheGameIsPaused()
    {
        screens.Host.RunFrame();
        // With game time stopped, the loop below can end only if the pulse runs on unscaled time.
        screens.Scene.Time.TimeScale = 0f;
        screens.Squad.Army.Equip(SquadScene.Smg);
        screens.Squad.Army.BuffDamage(0.25f);
        Hud.Refresh();
        Assert.Equal("SMG" + GameHUD.DamageSuffix, Hud.weaponLabel!.Value);
        Assert.True(Hud.WeaponPulsing);

        var largest = 1f;
        var frames = 0;
        while (Hud.WeaponPulsing)
        {
            screens.Host.RunFrame();
            frames++;
            largest = MathF.Max(largest, Hud.weaponLabel.Transform.LocalScale.X);
        }

        // A 0.3 second pulse at 60 frames a second is 18 frames, with one allowed either way for
        // rounding. The peak is 1 + 0.13, but frames may fall on either side of it, so the largest
        // scale seen can be slightly lower.
        Assert.InRange(frames, 17, 19);
        Assert.InRange(largest, 1.1f, 1.1301f);
        screens.Host.RunFrame();
        Assert.Equal(Vector3.One, Hud.weaponLabel.Transform.LocalScale);

        // After a reset the first weapon shown is news to nobody.
        Hud.ResetHUD();
        Hud.Refresh();
        Assert.False(Hud.WeaponPulsing);
    }

    [Fact]
    public void EachBossIsAnnouncedOnceForAMomentAndNoBarIsShown()
    {
        Session.Elapsed = 64f;
        Session.State = Valdry.Tuning.RunState.Boss;
        // The banner shows the boss being fought, one more than the number beaten, so 1 gives BOSS
        // 2.
        Session.CompletedBosses = 1;
        Hud.Refresh();
        Assert.True(Hud.bossBanner!.ActiveInHierarchy);
        Assert.Equal("BOSS 2", Hud.bossBannerLabel!.Value);
        var writes = Hud.bossBannerLabel.TextWrites;

        Session.Elapsed = 65f;
        Hud.Refresh();
        Assert.Equal(writes, Hud.bossBannerLabel.TextWrites);
        Session.Elapsed = 66.3f;
        Hud.Refresh();
        Assert.False(Hud.bossBanner.ActiveSelf);
        // The pattern also passes when there is no boss panel at all.
        Assert.False(Hud.bossPanel is { ActiveSelf: true });

        // Still the same fight: it does not come back.
        Session.Elapsed = 70f;
        Hud.Refresh();
        Assert.False(Hud.bossBanner.ActiveSelf);
    }

    /// <summary>
    /// The ways a run can end in the facts test. Each selects what is done to the army before
    /// ShowEnd, and so which cause the panel must name.
    /// </summary>
    public enum Ending
    {
        Won,
        PlayerFell,
        SquadGoneAtBoss,
        PlayerFellAtLastBoss,
    }

    /// <summary>
    /// The clock 161.4 reads 2:41, as 2 × 60 + 41 = 161. No case sets the session's State, so the
    /// boss part has to follow from progress and bosses beaten: 0.5 with one beaten names BOSS 2
    /// and 1 with three beaten names BOSS 4, while 0.3 with one beaten names none.
    /// </summary>
    [Theory]
    [InlineData(Ending.Won, 0.75f, 2, "2:41 • 128 KILLS • +530 COINS • 75%")]
    [InlineData(Ending.PlayerFell, 0.3f, 1, "2:41 • 128 KILLS • +530 COINS • 30%\nYOUR SOLDIER FELL")]
    [InlineData(Ending.SquadGoneAtBoss, 0.5f, 1, "2:41 • 128 KILLS • +530 COINS • 50%\nNO SOLDIER LEFT • BOSS 2")]
    [InlineData(Ending.PlayerFellAtLastBoss, 1f, 3, "2:41 • 128 KILLS • +530 COINS • 100%\nYOUR SOLDIER FELL • BOSS 4")]
    public void TheEndPanelSaysWhatTheRunDidAndWhatEndedIt(Ending ending, float progress, int bossesBeaten, string facts)
    {
        // The wallet must hold 100 before ResetHUD, because the panel reports coins gained since
        // then: 630 - 100 = 530.
        screens.Progression.Data.coins = 100;
        Hud.ResetHUD();
        var army = screens.Squad.Army;
        army.Add(4, 0f);
        if (ending is Ending.PlayerFell or Ending.PlayerFellAtLastBoss)
        {
            // Only the player's own soldier falls here; the squad still has others, which is why
            // the panel names the soldier and not an empty squad.
            army.Player!.TakeDamage(1_000_000f, 1f);
        }
        else if (ending == Ending.SquadGoneAtBoss)
        {
            army.Remove(army.Count, 1f);
        }

        screens.Progression.Data.coins = 630;
        Session.Elapsed = 161.4f;
        Session.Kills = 128;
        Session.Progress = progress;
        Session.CompletedBosses = bossesBeaten;
        Hud.ShowEnd(ending == Ending.Won);

        Assert.Equal(facts, Hud.endFacts!.Value);
        Assert.True(Hud.endFacts.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, "VICTORY", "THE ROAD IS YOURS", "+250 COINS", 25f, "CONTINUE")]
    [InlineData(false, "FAILED", "REBUILD YOUR SQUAD", "BUILD YOUR SQUAD", 0f, "RETRY")]
    public void TheEndPanelShowsTheResultAndItsButtonLeavesForTheMetaScreen(bool won, string title, string detail, string reward,
        float rewardX, string caption)
    {
        // The toast is raised at the current clock value, so it has not run out when ShowEnd is
        // called; ShowEnd itself has to hide it, and the hint too.
        Session.Elapsed = 1f;
        Hud.Toast("+1");
        Session.LastVictoryReward = 250;
        screens.Progression.Data.coins = 900;
        Hud.ShowEnd(won);

        Assert.True(Hud.endPanel!.ActiveInHierarchy);
        Assert.False(Hud.toastContainer!.ActiveSelf);
        Assert.False(Hud.hintContainer!.ActiveSelf);
        Assert.Equal(title, Hud.endTitle!.Value);
        Assert.Equal(won ? GameHUD.VictoryColor : GameHUD.FailureColor, Hud.endTitle.color);
        Assert.Equal(detail, Hud.endDetail!.Value);
        Assert.Equal(reward, Hud.rewardLabel!.Value);
        Assert.Equal(new Vector2(rewardX, 0f), Hud.rewardLabel.Rect.anchoredPosition);
        Assert.Equal(won, Hud.rewardCoinIcon!.ActiveSelf);
        Assert.Equal(caption, Hud.buttonLabel!.Value);
        Assert.Equal(won ? Hud.continueButtonColor : Hud.retryButtonColor, Hud.resultButtonImage!.color);
        // No Refresh was called after the coins changed, so ShowEnd must update the wallet itself.
        Assert.Equal("900", Hud.walletLabel!.Value);
        Assert.True(Hud.EndPulsing);

        Assert.True(Hud.restartButton!.Press());
        Assert.Equal(1, Session.Replays);

        Hud.ResetHUD();
        Assert.False(Hud.endPanel.ActiveSelf);
        // In the failure case the button had the retry colour, so this shows that a reset puts the
        // continue colour back.
        Assert.Equal(Hud.continueButtonColor, Hud.resultButtonImage.color);
    }

    [Fact]
    public void RunContentShowsOnlyDuringARunAndNoGemBadgeIsLaidOut()
    {
        // Gems do not exist in this game, so the optional badge is left out rather than always showing 0.
        Assert.Null(Hud.gemsLabel);
        Assert.True(Hud.runContent!.ActiveSelf);
        Assert.True(Hud.walletLabel!.SceneObject.ActiveInHierarchy);

        Hud.SetRunVisible(false);
        Assert.False(Hud.runContent.ActiveSelf);
        // The wallet stays visible because it does not depend on the run content being active.
        Assert.True(Hud.walletLabel.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The scale is 1 + strength × sin(π × remaining / duration). Halfway, 0.15 of 0.3 gives the
    /// full 1.13; at a quarter, 0.075 of 0.3 gives 1 + 0.1 × 0.7071. Both ends return to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 0.13f, 1f)]
    [InlineData(0.15f, 0.3f, 0.13f, 1.13f)]
    [InlineData(0.075f, 0.3f, 0.1f, 1.0707107f)]
    [InlineData(0f, 0.35f, 0.09f, 1f)]
    public void APulseRisesAndFallsAsAHalfSine(float remaining, float duration, float strength, float scale) =>
        Assert.Equal(scale, GameHUD.Pulse(remaining, duration, strength), 1e-5f);

    [Fact]
    public void AnUnboundHudIgnoresRefreshes()
    {
        // This HUD is never given a session. The calls must neither throw nor write the count
        // label again, so its "0" stays at one write.
        var hud = HudBuildOnly();
        hud.ResetHUD();
        hud.Refresh();
        hud.RefreshWallet();
        Assert.Equal("0", hud.countLabel!.Value);
        Assert.Equal(1, hud.countLabel.TextWrites);
    }

    private GameHUD HudBuildOnly() => Valdry.Scene.Composition.HudBuilder.Build(Valdry.Widgets.Widget.Canvas(screens.Scene, "Other"));
}
