using Valdry.Meta;
using Valdry.Platform;
using Valdry.Widgets;

namespace Valdry.UI;

/// <summary>One upgrade's card on the meta screen: what it sells, the elements it fills in, and its purchase pulse.</summary>
public sealed class UpgradeCard
{
    public UpgradeKind kind = UpgradeKind.Damage;

    /// <summary>Scaled by the purchase pulse.</summary>
    public SceneObject? root;

    public Text? level;

    /// <summary>The reward multiplier, shown on the revenue card only.</summary>
    public Text? bonus;

    /// <summary>The button's caption.</summary>
    public Text? action;

    /// <summary>The price of the next step.</summary>
    public Text? cost;

    public Button? button;

    /// <summary>One line of what a step gives: the next step's gain, and for a moment after a purchase the total
    /// bought so far.</summary>
    public Text? gain;

    public string nextGain = string.Empty;
    public string totalGain = string.Empty;

    /// <summary>Real-time instant until which the gain line shows the total after a purchase.</summary>
    public float boughtUntil;

    /// <summary>The steps bought of the current level.</summary>
    public PipRow? pips;

    public Color pipColor = new(0f, 1f, 0f, 1f);

    /// <summary>The last purchase completed a level.</summary>
    public bool levelUp;

    /// <summary>Real-time instant at which the card's pulse ends.</summary>
    public float pulseUntil;
}
