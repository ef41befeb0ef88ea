using System.Numerics;
using Valdry.Army;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Presentation;
using Valdry.Tuning;
using Valdry.Weapons;

namespace Valdry.Gates;

/// <summary>
/// A panel across part of the lane. When it reaches the squad it takes effect once or is locked out; shootable
/// kinds grow their value under fire first. It can be held back by a tire in front of it, by another gate, by the
/// run's progress or until its value is at the maximum. Visual feedback goes to the optional presentation.
/// </summary>
public sealed class Gate : Component
{
    private const float AimHeight = 2.2f;
    private const float FlashSeconds = 0.18f;
    private const float ProgressSlack = 0.00001f;
    private static readonly Color RestColor = Color.White;
    private static readonly Color FlashColor = new(1f, 1f, 0.2f, 1f);

    public GateKind kind = GateKind.Add;

    /// <summary>Soldiers added (<see cref="GateKind.Add"/>) or the factor (<see cref="GateKind.Multiply"/>).</summary>
    public int amount = 4;

    /// <summary>Full width; the squad centre must be within half of it.</summary>
    public float width = 10f;

    /// <summary>Non-zero: the gates of a course with the same number exclude each other.</summary>
    public int choiceGroup;

    public WeaponData? pickupWeapon;
    public EvolvingValue evolving = new(2, 10, 60f);
    public TextLabel? label;
    public TextLabel? subtitle;

    /// <summary>Shown while the gate is neither consumed nor locked.</summary>
    public SceneObject? visuals;

    public GatePresentation? presentation;

    /// <summary>A signed gate takes shots only when this is set.</summary>
    public bool shootable = true;

    /// <summary>Held, and not collectable, until the value is at the maximum.</summary>
    public bool requireMaxForRelease;

    /// <summary>Source of the run length for the progress threshold.</summary>
    public RunSettings? settings;

    /// <summary>Run progress (0..1) before which the gate is not delivered.</summary>
    public float earliestRewardProgress;

    private float currentTime;

    /// <summary>A negative signed value removes soldiers.</summary>
    public bool removeSoldiers = true;

    /// <summary>A positive signed value adds soldiers.</summary>
    public bool addSoldiers = true;

    public Material? negativeMaterial;
    public Material? neutralMaterial;
    public Material? positiveMaterial;
    public Color negativeColor = new(1f, 0.12f, 0.16f, 1f);
    public Color positiveColor = new(0.08f, 0.88f, 0.33f, 1f);

    /// <summary>Must be destroyed before the gate is available.</summary>
    public TireObstacle? blocker;

    /// <summary>Must be consumed or locked before this gate is delivered.</summary>
    public Gate? releaseAfter;

    private float flashUntil;

    public bool Consumed { get; private set; }

    /// <summary>Passed by, or excluded by its choice group.</summary>
    public bool Locked { get; private set; }

    public bool Available => blocker is null || blocker.Health <= 0f;

    public bool DeliveryUnlocked
    {
        get
        {
            if (releaseAfter is not null)
            {
                return releaseAfter.Consumed || releaseAfter.Locked;
            }

            if (blocker is not null && blocker.Health <= 0f)
            {
                return true;
            }

            if (settings is null)
            {
                return true;
            }

            var progress = Math.Clamp(currentTime / MathF.Max(settings.bossArrivalTime, 1f), 0f, 1f);
            return progress + ProgressSlack >= earliestRewardProgress;
        }
    }

    public bool Targetable =>
        Available
        && (kind == GateKind.Evolving || (kind == GateKind.Negative && shootable))
        && !Consumed && !Locked
        && evolving.Value < evolving.maxValue;

    public bool ReadyToCollect => Available && DeliveryUnlocked && (!requireMaxForRelease || !Targetable);

    public bool Positive => kind == GateKind.Negative && evolving.Value > 0;

    public Vector3 AimPoint => Transform.Position + Vector3.UnitY * AimHeight;

    /// <summary>What the toast says when the gate is collected.</summary>
    public string RewardText => kind switch
    {
        GateKind.Add => NumberTexts.PlusSoldiers.Get(amount),
        GateKind.Multiply => NumberTexts.ArmyTimes.Get(amount),
        GateKind.Evolving => NumberTexts.PlusSoldiers.Get(evolving.Value),
        GateKind.Weapon => "SMG EQUIPPED",
        GateKind.Damage => "DAMAGE +25%",
        _ => NumberTexts.SignedSoldiers.Get(evolving.Value),
    };

    private Color SignedAccent => evolving.Value < 0 ? negativeColor : evolving.Value > 0 ? positiveColor : Color.White;

    private string SignedValue => NumberTexts.Signed.Get(evolving.Value);

    /// <summary>Back to the fresh state, at every run start and every reconfiguration.</summary>
    public void ResetGate()
    {
        Locked = false;
        Consumed = false;
        flashUntil = 0f;
        currentTime = 0f;
        evolving.Reset();
        ReserveTexts();
        visuals?.SetActive(true);
        UpdateText();
        SetLabelColor(RestColor);
        presentation?.ResetPresentation();
        UpdateSignedPresentation();
    }

    /// <summary>One shot lands; only a targetable gate takes it.</summary>
    public void Hit(float damage, float now)
    {
        if (damage <= 0f || !Targetable)
        {
            return;
        }

        var before = evolving.Value;
        var changed = evolving.Hit(damage);
        if (changed)
        {
            Scene.Audio.Play(AudioCue.GateStep);
            UpdateText();
            UpdateSignedPresentation();
            SetLabelColor(kind == GateKind.Negative ? RestColor : FlashColor);
            flashUntil = now + FlashSeconds;
        }

        if (presentation is null)
        {
            return;
        }

        presentation.Impact(changed, now);
        if (kind != GateKind.Negative)
        {
            return;
        }

        var after = evolving.Value;
        if (before < 0 && after >= 0)
        {
            presentation.ImpactStrength(0.3f, now);
        }

        // The reward burst greets the turn to a gain, before the gate is collected.
        if (before <= 0 && after > 0)
        {
            presentation.Collect(now);
        }
    }

    public void Tick(float now)
    {
        currentTime = now;
        visuals?.SetActive(!Consumed && !Locked);
        if (flashUntil > 0f && now >= flashUntil)
        {
            SetLabelColor(RestColor);
            flashUntil = 0f;
        }

        presentation?.Tick(now, !Consumed && !Locked);
    }

    /// <summary>Takes effect on the squad; false, changing nothing, when the gate may not be collected.</summary>
    public bool Apply(ArmyController army, float now)
    {
        currentTime = now;
        if (Consumed || Locked || !ReadyToCollect || kind == GateKind.Damage)
        {
            return false;
        }

        Consumed = true;
        switch (kind)
        {
            case GateKind.Add:
                AddUpTo(army, GateRules.CountAfter(army.Count, amount, false, army.PoolSize), now);
                break;
            case GateKind.Multiply:
                AddUpTo(army, GateRules.CountAfter(army.Count, amount, true, army.PoolSize), now);
                break;
            case GateKind.Evolving:
                AddUpTo(army, GateRules.CountAfter(army.Count, evolving.Value, false, army.PoolSize), now);
                break;
            case GateKind.Weapon:
                if (pickupWeapon is not null)
                {
                    army.Equip(pickupWeapon);
                }

                break;
            case GateKind.Negative:
                var value = evolving.Value;
                if (value < 0 && removeSoldiers)
                {
                    army.Remove(-value, now);
                }
                else if (value > 0 && addSoldiers)
                {
                    army.Add(value, now);
                }

                break;
        }

        visuals?.SetActive(false);
        presentation?.Collect(now);
        return true;
    }

    /// <summary>Puts the gate out of play: passed by, or excluded by its choice group.</summary>
    public void Lock()
    {
        Locked = true;
        visuals?.SetActive(false);
        presentation?.HideFeedback();
    }


    private static void AddUpTo(ArmyController army, int target, float now) => army.Add(target - army.Count, now);

    private void UpdateText()
    {
        if (label is not null)
        {
            label.Text = kind switch
            {
                GateKind.Add => NumberTexts.Plus.Get(amount),
                GateKind.Multiply => NumberTexts.Times.Get(amount),
                GateKind.Evolving => NumberTexts.Plus.Get(evolving.Value),
                GateKind.Weapon => "SMG",
                GateKind.Damage => "+25%",
                _ => SignedValue,
            };
        }

        if (subtitle is not null)
        {
            var atMax = evolving.Value == evolving.maxValue;
            subtitle.Text = kind switch
            {
                GateKind.Evolving => atMax ? "MAX POWER" : "SHOOT TO GROW",
                GateKind.Negative => atMax ? "MAX POWER" : shootable ? "SHOOT TO IMPROVE" : "SOLDIERS",
                GateKind.Weapon => "FASTER FIRE",
                GateKind.Damage => "DAMAGE",
                _ => "SOLDIERS",
            };
        }
    }

    private void UpdateSignedPresentation()
    {
        if (kind != GateKind.Negative)
        {
            return;
        }

        SetLabelColor(RestColor);
        if (presentation is null)
        {
            return;
        }

        var value = evolving.Value;
        var material = value < 0 ? negativeMaterial : value > 0 ? positiveMaterial : neutralMaterial;
        presentation.SetAccent(material, SignedAccent);
    }

    private void SetLabelColor(Color color)
    {
        if (label is not null && label.color != color)
        {
            label.color = color;
        }
    }

    // Every text this gate can show, made now so that shots and collection never format.
    private void ReserveTexts()
    {
        switch (kind)
        {
            case GateKind.Add:
                NumberTexts.Plus.Reserve(amount, amount);
                NumberTexts.PlusSoldiers.Reserve(amount, amount);
                break;
            case GateKind.Multiply:
                NumberTexts.Times.Reserve(amount, amount);
                NumberTexts.ArmyTimes.Reserve(amount, amount);
                break;
            case GateKind.Evolving:
                NumberTexts.Plus.Reserve(evolving.startValue, Math.Max(evolving.startValue, evolving.maxValue));
                NumberTexts.PlusSoldiers.Reserve(evolving.startValue, Math.Max(evolving.startValue, evolving.maxValue));
                break;
            case GateKind.Negative:
                NumberTexts.Signed.Reserve(evolving.startValue, Math.Max(evolving.startValue, evolving.maxValue));
                NumberTexts.SignedSoldiers.Reserve(evolving.startValue, Math.Max(evolving.startValue, evolving.maxValue));
                break;
        }
    }
}
