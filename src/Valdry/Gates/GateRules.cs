namespace Valdry.Gates;

/// <summary>The arithmetic of gate rewards; pure functions.</summary>
public static class GateRules
{
    /// <summary>The soldier count after a gate: <paramref name="current"/> times <paramref name="value"/> (a
    /// factor of 1 or less counts as 1) or plus it (a negative value counts as 0), kept within 0 and
    /// <paramref name="capacity"/>. Worked in 64 bits so large factors cannot wrap.</summary>
    public static int CountAfter(int current, int value, bool multiply, int capacity)
    {
        var candidate = multiply
            ? (long)current * Math.Max(value, 1)
            : (long)current + Math.Max(value, 0);
        candidate = Math.Min(candidate, capacity);
        return (int)Math.Max(candidate, 0L);
    }

    /// <summary>A damage value raised by <paramref name="percent"/> percent; negative percentages count as 0.</summary>
    public static float DamageAfter(float current, float percent) => current * (1f + MathF.Max(percent, 0f) / 100f);
}
