using Valdry.Platform;

namespace Valdry.Gates;

/// <summary>
/// The value of a shootable gate: damage taken in steps of <see cref="damagePerStep"/> raises it by one until
/// it reaches <see cref="maxValue"/>. It never goes down between resets.
/// </summary>
public sealed class EvolvingValue : IPerInstanceState
{
    private const float SmallestStep = 0.01f;

    public int startValue;
    public int maxValue;
    public float damagePerStep;

    private float damage;

    public EvolvingValue(int startValue = 2, int maxValue = 10, float damagePerStep = 60f)
    {
        this.startValue = startValue;
        this.maxValue = maxValue;
        this.damagePerStep = damagePerStep;
        Value = startValue;
    }

    public int Value { get; private set; }

    // Named as the editor shows them.
#pragma warning disable IDE1006
    public int initial
    {
        get => startValue;
        set => startValue = value;
    }

    public int maximum
    {
        get => maxValue;
        set => maxValue = value;
    }
#pragma warning restore IDE1006

    /// <summary>Damage stored toward the next step.</summary>
    public float StoredDamage => damage;

    public void Reset()
    {
        Value = startValue;
        damage = 0f;
    }

    /// <summary>Takes <paramref name="amount"/> of damage; true when the value went up.</summary>
    public bool Hit(float amount)
    {
        if (amount <= 0f || Value >= maxValue)
        {
            return false;
        }

        var before = Value;
        var step = MathF.Max(damagePerStep, SmallestStep);
        damage += amount;
        var steps = (int)MathF.Floor(damage / step);
        Value = (int)Math.Min(maxValue, (long)Value + steps);

        // The whole number of steps is spent even when the value stopped at the maximum.
        damage -= step * steps;
        return Value != before;
    }

    /// <summary>An independent copy with the same tuning and state (gates cloned from a template each need their own).</summary>
    object IPerInstanceState.CopyForClone() => Copy();

    public EvolvingValue Copy() => new(startValue, maxValue, damagePerStep) { Value = Value, damage = damage };
}
