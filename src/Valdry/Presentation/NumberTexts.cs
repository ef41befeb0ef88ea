using System.Globalization;

namespace Valdry.Presentation;

/// <summary>
/// Texts of whole numbers between a fixed prefix and suffix ("+4", "ARMY x2", "-3 SOLDIERS"), made ahead of time
/// for a reserved range so that labels can follow a changing number every frame without allocating. Numbers
/// outside the reserved range are formatted when asked for. Safe to share between scenes on different threads.
/// </summary>
public sealed class NumberTexts
{
    /// <summary>Largest range kept; a tire's hit points are the biggest numbers shown.</summary>
    public const int MaxReserved = 1 << 18;

    public static readonly NumberTexts Plain = new(string.Empty, string.Empty);
    public static readonly NumberTexts Plus = new("+", string.Empty);
    public static readonly NumberTexts Times = new("×", string.Empty);
    public static readonly NumberTexts Signed = new(string.Empty, string.Empty, plusWhenPositive: true);
    public static readonly NumberTexts PlusSoldiers = new("+", " SOLDIERS");
    public static readonly NumberTexts ArmyTimes = new("ARMY x", string.Empty);
    public static readonly NumberTexts SignedSoldiers = new(string.Empty, " SOLDIERS", plusWhenPositive: true);

    private readonly string prefix;
    private readonly string suffix;
    private readonly bool plusWhenPositive;
    private readonly object writer = new();
    private volatile Table table = new(0, []);

    public NumberTexts(string prefix, string suffix, bool plusWhenPositive = false)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        this.plusWhenPositive = plusWhenPositive;
    }

    /// <summary>The text of <paramref name="number"/>; allocation-free inside the reserved range.</summary>
    public string Get(int number)
    {
        var current = table;
        var index = (long)number - current.First;
        return index >= 0 && index < current.Items.Length ? current.Items[index] : Format(number);
    }

    /// <summary>Makes the texts from <paramref name="min"/> to <paramref name="max"/> ahead of time, keeping what
    /// is already made where the ranges join. Costs nothing when the range is already covered.</summary>
    public void Reserve(int min, int max)
    {
        if (max < min || Covers(table, min, max))
        {
            return;
        }

        lock (writer)
        {
            var old = table;
            if (Covers(old, min, max))
            {
                return;
            }

            long first = min;
            long last = max;
            if (old.Items.Length > 0)
            {
                first = Math.Min(first, old.First);
                last = Math.Max(last, old.First + old.Items.Length - 1L);
            }

            if (last - first + 1 > MaxReserved)
            {
                first = min;
                last = Math.Min(max, (long)min + MaxReserved - 1);
            }

            var items = new string[last - first + 1];
            for (var i = 0; i < items.Length; i++)
            {
                var number = (int)(first + i);
                var reused = number - (long)old.First;
                items[i] = reused >= 0 && reused < old.Items.Length ? old.Items[reused] : Format(number);
            }

            table = new Table((int)first, items);
        }
    }

    private static bool Covers(Table current, int min, int max) =>
        current.Items.Length > 0 && min >= current.First && (long)max < current.First + (long)current.Items.Length;

    private string Format(int number)
    {
        var sign = plusWhenPositive && number > 0 ? "+" : string.Empty;
        return string.Concat(prefix, sign, number.ToString(CultureInfo.InvariantCulture), suffix);
    }

    private sealed record Table(int First, string[] Items);
}
