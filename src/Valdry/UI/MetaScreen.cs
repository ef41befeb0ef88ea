using System.Globalization;
using Valdry.Core;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;

namespace Valdry.UI;

/// <summary>
/// The between-runs screen: one card per permanent upgrade, the level chooser, the settings panel and the play
/// button. It reads the progression service and redraws on every change it reports; purchases go to the
/// service, level choices and the start of a run to the session.
/// </summary>
public sealed class MetaScreen : Component, IMetaScreen
{
    public const string UpgradeCaption = "AMÉLIORER";
    public const string MaxCaption = "MAX";
    public const string LockedSuffix = " • VERROUILLÉ";

    public static readonly Color EmptyPipColor = new(0.65f, 0.69f, 0.72f, 1f);
    public static readonly Color GainColor = new(0.85f, 0.9f, 1f, 1f);

    // How long a card's gain line shows the total after a purchase.
    private const float BoughtSeconds = 1.6f;

    private static void Show(SceneObject? element, bool shown)
    {
        if (element is not null && element.ActiveSelf != shown)
        {
            element.SetActive(shown);
        }
    }

    private static readonly NumberTexts LevelTitles = new("NIVEAU ", string.Empty);
    private static readonly NumberTexts LockedLevels = new("NIVEAU ", LockedSuffix);

    public Button? playButton;
    public UpgradeCard[] cards = [];
    public Button? settingsButton;
    public Button? closeSettingsButton;
    public SceneObject? settingsPanel;
    public Text? levelTitle;
    /// <summary>One button a level, in order, each with its caption.</summary>
    public Button[] levelButtons = [];
    public Text?[] levelCaptions = [];

    /// <summary>The ring around each level's button, shown on the selected one (that button cannot be pressed, so it
    /// is drawn dim).</summary>
    public SceneObject?[] levelMarks = [];

    /// <summary>The padlock on each level's button, shown while it is locked; none on the first.</summary>
    public SceneObject?[] levelLocks = [];

    /// <summary>The play area behind the screen; <see cref="Bind"/> points it at the session and this screen.</summary>
    public StartRunGesture? startGesture;

    private MetaProgression? progression;
    private IGameSession? game;
    private Action? refresh;

    public MetaProgression? Progression => progression;

    public IGameSession? Session => game;

    public bool Visible => SceneObject.ActiveSelf;

    public bool SettingsVisible => settingsPanel is { ActiveSelf: true };

    public bool SettingsOpen => SettingsVisible;

    private float RealNow => (float)Scene.Time.RealtimeSinceStartup;

    public void Bind(IGameSession session, MetaProgression service)
    {
        refresh ??= Refresh;
        if (progression is not null)
        {
            progression.Changed -= refresh;
        }

        game = session;
        progression = service;
        service.Changed += refresh;
        if (startGesture is not null)
        {
            startGesture.game = session;
            startGesture.screen = this;
        }

        Replace(playButton, session.Restart);
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var level = i + 1;
            Replace(levelButtons[i], () => session.SelectLevel(level));
        }
        Replace(settingsButton, () => settingsPanel?.SetActive(true));
        Replace(closeSettingsButton, () => settingsPanel?.SetActive(false));
        foreach (var card in cards)
        {
            Replace(card.button, () => Purchase(card));
        }
    }

    /// <summary>A level button's caption: the level, and whether it is still locked.</summary>
    public static string LevelCaption(int level, bool unlocked) => unlocked ? LevelTitles.Get(level) : LockedLevels.Get(level);

    public void Show()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        foreach (var card in cards)
        {
            card.pulseUntil = 0f;
            UniformScale.Write(card.root, 1f);
        }

        settingsPanel?.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void Refresh()
    {
        if (!Visible || game is null || progression is null)
        {
            return;
        }

        game.Hud?.RefreshWallet();
        var data = progression.Data;
        var config = progression.Config;
        var selected = game.SelectedLevel;
        if (levelTitle is not null)
        {
            levelTitle.Value = LevelTitles.Get(selected);
        }

        for (var i = 0; i < levelButtons.Length; i++)
        {
            var level = i + 1;
            var unlocked = level <= data.highestUnlockedLevel;
            levelButtons[i].interactable = unlocked && selected != level;
            if (i < levelCaptions.Length && levelCaptions[i] is { } caption)
            {
                caption.Value = LevelCaption(level, unlocked);
            }

            Show(i < levelMarks.Length ? levelMarks[i] : null, selected == level);
            Show(i < levelLocks.Length ? levelLocks[i] : null, !unlocked);
        }


        foreach (var card in cards)
        {
            RefreshCard(card, data, config);
        }
    }

    /// <summary>The button handler of a card: buys one step, only between runs.</summary>
    public bool Purchase(UpgradeCard card)
    {
        if (game is not { State: RunState.Meta } || progression is null || !progression.Purchase(card.kind))
        {
            return false;
        }

        card.levelUp = progression.Data.Step(card.kind) == 0;
        card.pulseUntil = RealNow + (card.levelUp ? 0.45f : 0.25f);
        card.boughtUntil = RealNow + BoughtSeconds;
        return true;
    }

    protected internal override void LateUpdate() => Animate();

    /// <summary>The cards' purchase pulses, on the real-time clock.</summary>
    public void Animate()
    {
        var now = RealNow;
        foreach (var card in cards)
        {
            var remaining = card.pulseUntil - now;
            var scale = 1f;
            if (remaining > 0f)
            {
                var duration = card.levelUp ? 0.45f : 0.25f;
                var strength = card.levelUp ? 0.06f : 0.035f;
                scale = GameHUD.Pulse(remaining, duration, strength);
            }

            UniformScale.Write(card.root, scale);
            if (card.gain is not null)
            {
                var bought = now < card.boughtUntil;
                var text = bought ? card.totalGain : card.nextGain;
                if (!string.Equals(card.gain.Value, text, StringComparison.Ordinal))
                {
                    card.gain.Value = text;
                    card.gain.color = bought ? card.pipColor : GainColor;
                }
            }
        }
    }

    /// <summary>What one more step of <paramref name="kind"/> adds, in French: "+0,2 % de dégâts".</summary>
    public static string NextGainText(MetaProgressionConfig config, UpgradeKind kind, int steps) =>
        steps >= config.MaxSteps
            ? string.Concat("+", Percent(config.BonusPercent(kind, steps)), " % ", GainWords(kind), " : maximum")
            : string.Concat("+", Percent(config.BonusPercent(kind, steps + 1) - config.BonusPercent(kind, steps)), " % ", GainWords(kind));

    /// <summary>What the steps bought so far give: "total : +1,2 % de dégâts".</summary>
    public static string TotalGainText(MetaProgressionConfig config, UpgradeKind kind, int steps) =>
        string.Concat("total : +", Percent(config.BonusPercent(kind, steps)), " % ", GainWords(kind));

    private static string GainWords(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Damage => "de dégâts",
        UpgradeKind.FireRate => "de cadence",
        _ => "de revenus",
    };

    // French writes a decimal comma.
    private static string Percent(double value) =>
        value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture).Replace('.', ',');

    protected internal override void OnDestroy()
    {
        if (progression is not null && refresh is not null)
        {
            progression.Changed -= refresh;
        }
    }

    private void RefreshCard(UpgradeCard card, ProgressionSaveData data, MetaProgressionConfig config)
    {
        var steps = data.TotalSteps(card.kind);
        var open = steps < config.MaxSteps;
        if (card.level is not null)
        {
            card.level.Value = NumberTexts.Plain.Get(data.Level(card.kind));
        }

        var revenue = card.kind == UpgradeKind.Revenue;
        if (card.bonus is not null)
        {
            card.bonus.Value = revenue ? BonusText(config.BonusPercent(UpgradeKind.Revenue, steps)) : string.Empty;
            if (card.bonus.SceneObject.ActiveSelf != revenue)
            {
                card.bonus.SceneObject.SetActive(revenue);
            }
        }

        if (card.pips is not null)
        {
            if (card.pips.FilledColor != card.pipColor || card.pips.EmptyColor != EmptyPipColor)
            {
                card.pips.SetColors(card.pipColor, EmptyPipColor);
            }

            card.pips.Filled = data.Step(card.kind);
        }

        if (card.action is not null)
        {
            card.action.Value = open ? UpgradeCaption : MaxCaption;
        }

        if (card.cost is not null)
        {
            card.cost.Value = open ? NumberTexts.Plain.Get(config.Cost(card.kind, steps)) : string.Empty;
        }

        if (card.button is not null)
        {
            card.button.interactable = open && progression!.CanPurchase(card.kind);
        }

        card.nextGain = NextGainText(config, card.kind, steps);
        card.totalGain = TotalGainText(config, card.kind, steps);
        if (card.gain is not null && !string.Equals(card.gain.Value, card.nextGain, StringComparison.Ordinal) && RealNow >= card.boughtUntil)
        {
            card.gain.Value = card.nextGain;
        }
    }

    /// <summary>"x" and the multiplier with at most one decimal: x1, x1.5.</summary>
    public static string BonusText(double bonusPercent) =>
        "x" + (1.0 + bonusPercent / 100.0).ToString("0.#", CultureInfo.InvariantCulture);

    private static void Replace(Button? button, Action onClick)
    {
        if (button is null)
        {
            return;
        }

        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(onClick);
    }
}
