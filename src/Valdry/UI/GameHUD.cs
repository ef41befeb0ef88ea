using System.Numerics;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;
using Valdry.Widgets;

namespace Valdry.UI;

/// <summary>
/// The in-run overlay: squad size, weapon, progress, balances, gate toasts, the steering hint and the end panel.
/// It only displays what the session reports; its result button is the one thing that asks the session to act.
/// Every label, fill and scale is written only when its value changes, so a steady frame rebuilds no text.
/// </summary>
public sealed class GameHUD : Component, IRunHud
{
    public const string Hint = "GLISSEZ POUR VISER";
    public const string DamageSuffix = "  /  DMG +25%";

    public static readonly Color VictoryColor = new(0.55f, 1f, 0.55f, 1f);
    public static readonly Color FailureColor = new(1f, 0.37f, 0.27f, 1f);

    private const float ToastSeconds = 1.8f;
    private const float HintSeconds = 5f;
    private const float WeaponPulseSeconds = 0.3f;
    private const float ToastPulseSeconds = 0.28f;
    private const float EndPulseSeconds = 0.35f;
    private const float BannerSeconds = 2.2f;
    private const float BannerPulseSeconds = 0.4f;

    private static readonly string[] BossTitles = ["BOSS 1", "BOSS 2", "BOSS 3", "BOSS 4"];

    // Room for the balance to grow during a run before its text has to be formatted on the spot.
    private const int WalletHeadroom = 20000;
    private const int WalletFootroom = 2000;

    private static readonly ProfilerMarker RefreshMarker = new("Valdry.HUD.Refresh");
    private static readonly NumberTexts Percentages = new(string.Empty, "%");

    public Text? countLabel;
    public Text? weaponLabel;
    public Text? progressLabel;
    public Text? toastLabel;
    public Text? hintLabel;
    public Text? endTitle;
    public Text? endDetail;
    public Text? rewardLabel;
    public Text? buttonLabel;
    public Text? walletLabel;
    public Text? gemsLabel;

    /// <summary>Under the end panel's texts: how long the run lasted, its kills, the coins it earned, how far it
    /// went and, lost, what ended it.</summary>
    public Text? endFacts;

    /// <summary>"BOSS 2" across the sky for a moment as each boss walks in; not a health bar.</summary>
    public SceneObject? bossBanner;
    public Text? bossBannerLabel;

    /// <summary>The run's progress, filled from the left.</summary>
    public ProgressBar? progressFill;

    public SceneObject? bossPanel;
    public SceneObject? endPanel;

    /// <summary>Everything shown only during a run.</summary>
    public SceneObject? runContent;

    public SceneObject? toastContainer;
    public SceneObject? hintContainer;
    public SceneObject? rewardCoinIcon;

    /// <summary>The end panel's box that pulses when it appears.</summary>
    public SceneObject? endPopup;

    public Button? restartButton;
    public Image? resultButtonImage;

    /// <summary>The result button's face after a victory and after a failure (the faces are flat colours here).</summary>
    public Color continueButtonColor = new(0.2f, 0.78f, 0.32f);
    public Color retryButtonColor = new(0.98f, 0.56f, 0.12f);

    private readonly Dictionary<string, string> bonusTexts = new(StringComparer.Ordinal);
    private IGameSession? game;
    private Action? replay;
    private NumberTexts walletTexts = new(string.Empty, string.Empty);
    private int walletLow;
    private int walletHigh = -1;
    private int lastCount = -1;
    private string? lastWeapon;
    private string? lastWeaponName;
    private bool lastDamageBonus;
    private float toastUntil;
    private float weaponPulseUntil;
    private float toastPulseUntil;
    private float endPulseUntil;
    private int lastProgress = -1;
    private int lastCoins = -1;
    private int lastGems = -1;
    private int coinsAtStart;
    private int bannerBoss;
    private float bannerUntil;
    private float bannerPulseUntil;

    static GameHUD() => Percentages.Reserve(0, 100);

    public IGameSession? Session => game;

    /// <summary>The weapon text last written.</summary>
    public string? LastWeapon => lastWeapon;

    public float ToastUntil => toastUntil;

    public bool WeaponPulsing => RealNow < weaponPulseUntil;

    public bool ToastPulsing => RealNow < toastPulseUntil;

    public bool EndPulsing => RealNow < endPulseUntil;

    private float RealNow => (float)Scene.Time.RealtimeSinceStartup;

    private float RunClock => game?.Elapsed ?? 0f;

    /// <summary>1 at both ends of a pulse, 1 + <paramref name="strength"/> halfway through.</summary>
    public static float Pulse(float remaining, float duration, float strength) =>
        1f + strength * MathF.Sin((1f - remaining / duration) * MathF.PI);

    public void Bind(IGameSession session)
    {
        game = session;
        NumberTexts.Plain.Reserve(0, 1024);

        // Our event system is the scene's own and shares no action asset, so there is nothing to copy: binding
        // only wires the result button, once.
        if (restartButton is not null)
        {
            if (replay is not null)
            {
                restartButton.onClick.RemoveListener(replay);
            }

            replay = session.HandleReplay;
            restartButton.onClick.AddListener(replay);
        }
    }

    public void ResetHUD()
    {
        endPanel?.SetActive(false);
        bossPanel?.SetActive(false);
        if (toastLabel is not null)
        {
            toastLabel.Value = string.Empty;
        }

        lastCount = -1;
        lastWeapon = null;
        lastWeaponName = null;
        lastCoins = -1;
        lastGems = -1;
        coinsAtStart = game?.Coins ?? 0;
        ReserveWallet();
        RefreshWallet();

        if (hintLabel is not null)
        {
            hintLabel.Value = Hint;
        }

        toastContainer?.SetActive(false);
        hintContainer?.SetActive(true);
        if (resultButtonImage is not null)
        {
            resultButtonImage.color = continueButtonColor;
        }

        weaponPulseUntil = 0f;
        toastPulseUntil = 0f;
        endPulseUntil = 0f;
        bannerBoss = 0;
        bannerPulseUntil = 0f;
        bossBanner?.SetActive(false);
        UniformScale.Write(weaponLabel?.SceneObject, 1f);
        UniformScale.Write(toastContainer, 1f);
        UniformScale.Write(bossPanel, 1f);
        UniformScale.Write(endPopup, 1f);
    }

    public void RefreshWallet()
    {
        if (game is null)
        {
            return;
        }

        var coins = game.Coins;
        if (coins != lastCoins && walletLabel is not null)
        {
            lastCoins = coins;
            walletLabel.Value = walletTexts.Get(coins);
        }

        var gems = game.Gems;
        if (gems != lastGems && gemsLabel is not null)
        {
            lastGems = gems;
            gemsLabel.Value = NumberTexts.Plain.Get(gems);
        }
    }

    public void Refresh()
    {
        if (game is null)
        {
            return;
        }

        using (RefreshMarker.Auto())
        {
            RefreshWallet();
            var army = game.Army;
            var count = army?.Count ?? 0;
            if (count != lastCount && countLabel is not null)
            {
                lastCount = count;
                countLabel.Value = NumberTexts.Plain.Get(count);
            }

            if (army is not null)
            {
                RefreshWeapon(army.Weapon.displayName, army.DamageMultiplier > 1f);
            }

            var progress = float.IsNaN(game.Progress) ? 0f : Math.Clamp(game.Progress, 0f, 1f);
            if (progressFill is not null && progressFill.Value != progress)
            {
                progressFill.Value = progress;
            }

            if (bossPanel is { ActiveSelf: true })
            {
                bossPanel.SetActive(false);
            }

            var percent = (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);
            if (percent != lastProgress && progressLabel is not null)
            {
                lastProgress = percent;
                progressLabel.Value = Percentages.Get(percent);
            }

            var now = RunClock;
            RefreshBanner(now);
            if (now >= toastUntil)
            {
                if (toastLabel is not null)
                {
                    toastLabel.Value = string.Empty;
                }

                if (toastContainer is { ActiveSelf: true })
                {
                    toastContainer.SetActive(false);
                }
            }

            if (now > HintSeconds)
            {
                if (hintLabel is not null)
                {
                    hintLabel.Value = string.Empty;
                }

                if (hintContainer is { ActiveSelf: true })
                {
                    hintContainer.SetActive(false);
                }
            }
        }
    }

    public void SetRunVisible(bool visible)
    {
        runContent?.SetActive(visible);
        gemsLabel?.Transform.Parent?.SceneObject.SetActive(!visible);
    }

    public void Toast(string message)
    {
        if (toastLabel is not null)
        {
            toastLabel.Value = message;
        }

        toastUntil = RunClock + ToastSeconds;
        toastPulseUntil = RealNow + ToastPulseSeconds;
        toastContainer?.SetActive(true);
    }

    public void ShowEnd(bool won)
    {
        endPanel?.SetActive(true);
        bossPanel?.SetActive(false);
        bossBanner?.SetActive(false);
        toastContainer?.SetActive(false);
        hintContainer?.SetActive(false);

        if (endTitle is not null)
        {
            endTitle.Value = won ? "VICTORY" : "FAILED";
            endTitle.color = won ? VictoryColor : FailureColor;
        }

        if (endDetail is not null)
        {
            endDetail.Value = won ? "THE ROAD IS YOURS" : "REBUILD YOUR SQUAD";
        }

        if (rewardLabel is not null)
        {
            rewardLabel.Value = won ? string.Concat("+", NumberTexts.Plain.Get(game?.LastVictoryReward ?? 0), " COINS") : "BUILD YOUR SQUAD";
            rewardLabel.Rect.anchoredPosition = won ? new Vector2(25f, 0f) : Vector2.Zero;
        }

        rewardCoinIcon?.SetActive(won);
        if (buttonLabel is not null)
        {
            buttonLabel.Value = won ? "CONTINUE" : "RETRY";
        }

        if (resultButtonImage is not null)
        {
            resultButtonImage.color = won ? continueButtonColor : retryButtonColor;
        }

        if (endFacts is not null && game is not null)
        {
            endFacts.Value = RunFacts(game.Elapsed, game.Kills, game.Coins - coinsAtStart, game.Progress, won ? null : DefeatCause(game));
        }

        endPulseUntil = RealNow + EndPulseSeconds;
        RefreshWallet();
    }

    /// <summary>"2:41 • 128 KILLS • +530 COINS • 75%", and on a second line what ended a lost run.</summary>
    public static string RunFacts(float seconds, int kills, int coins, float progress, string? cause)
    {
        var whole = (int)MathF.Max(seconds, 0f);
        var percent = (int)MathF.Round(Math.Clamp(float.IsNaN(progress) ? 0f : progress, 0f, 1f) * 100f, MidpointRounding.ToEven);
        var facts = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{whole / 60}:{whole % 60:00} • {kills} {(kills == 1 ? "KILL" : "KILLS")} • +{Math.Max(coins, 0)} COINS • {percent}%");
        return cause is null ? facts : facts + "\n" + cause;
    }

    /// <summary>What ended a lost run: the player's own soldier, the whole squad, or either at a boss.</summary>
    public static string DefeatCause(IGameSession session)
    {
        var army = session.Army;
        var what = army is { Count: > 0 } && !army.PlayerAlive ? "YOUR SOLDIER FELL" : "NO SOLDIER LEFT";
        // The run's progress stands still at a boss's checkpoint for the whole fight.
        var boss = session.CompletedBosses + 1;
        return session.Progress * 4f >= boss - 1e-4f && boss <= 4
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} • BOSS {boss}")
            : what;
    }

    protected internal override void LateUpdate() => Animate();

    /// <summary>The pulses, on the real-time clock; nothing while the run content is hidden.</summary>
    public void Animate()
    {
        if (runContent is { ActiveInHierarchy: false })
        {
            return;
        }

        var now = RealNow;
        UniformScale.Write(weaponLabel?.SceneObject, now < weaponPulseUntil ? Pulse(weaponPulseUntil - now, WeaponPulseSeconds, 0.13f) : 1f);
        UniformScale.Write(toastContainer, now < toastPulseUntil ? Pulse(toastPulseUntil - now, ToastPulseSeconds, 0.1f) : 1f);
        UniformScale.Write(endPopup, now < endPulseUntil ? Pulse(endPulseUntil - now, EndPulseSeconds, 0.09f) : 1f);
        UniformScale.Write(bossBanner, now < bannerPulseUntil ? Pulse(bannerPulseUntil - now, BannerPulseSeconds, 0.25f) : 1f);
    }

    private void RefreshBanner(float now)
    {
        if (game!.State == RunState.Boss && game.CompletedBosses + 1 != bannerBoss && game.CompletedBosses < BossTitles.Length)
        {
            bannerBoss = game.CompletedBosses + 1;
            bannerUntil = now + BannerSeconds;
            bannerPulseUntil = RealNow + BannerPulseSeconds;
            if (bossBannerLabel is not null)
            {
                bossBannerLabel.Value = BossTitles[bannerBoss - 1];
            }

            bossBanner?.SetActive(true);
        }
        else if (now >= bannerUntil && bossBanner is { ActiveSelf: true })
        {
            bossBanner.SetActive(false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (restartButton is not null && replay is not null)
        {
            restartButton.onClick.RemoveListener(replay);
        }
    }

    private void RefreshWeapon(string name, bool bonus)
    {
        if (string.Equals(name, lastWeaponName, StringComparison.Ordinal) && bonus == lastDamageBonus)
        {
            return;
        }

        if (lastWeapon is not null)
        {
            weaponPulseUntil = RealNow + WeaponPulseSeconds;
        }

        lastWeaponName = name;
        lastDamageBonus = bonus;
        lastWeapon = bonus ? BonusText(name) : name;
        if (weaponLabel is not null)
        {
            weaponLabel.Value = lastWeapon;
        }
    }

    // Weapon names are few; each one's bonus text is made once.
    private string BonusText(string name)
    {
        if (!bonusTexts.TryGetValue(name, out var text))
        {
            text = name + DamageSuffix;
            bonusTexts.Add(name, text);
        }

        return text;
    }

    // At a run's start, so that the balance's texts during the run are ready made.
    private void ReserveWallet()
    {
        var coins = game?.Coins ?? 0;
        if (coins >= walletLow && coins + WalletHeadroom / 2 <= walletHigh)
        {
            return;
        }

        walletLow = Math.Max(coins - WalletFootroom, 0);
        walletHigh = (int)Math.Min((long)coins + WalletHeadroom, int.MaxValue);
        walletTexts = new NumberTexts(string.Empty, string.Empty);
        walletTexts.Reserve(walletLow, walletHigh);
    }
}
