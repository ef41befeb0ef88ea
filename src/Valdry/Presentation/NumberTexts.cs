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
    private volatile Table[] tables = [];

    public NumberTexts(string prefix, string suffix, bool plusWhenPositive = false)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        this.plusWhenPositive = plusWhenPositive;
    }

    /// <summary>The text of <paramref name="number"/>; allocation-free inside a reserved range.</summary>
    public string Get(int number)
    {
        var current = tables;
        for (var i = 0; i < current.Length; i++)
        {
            var index = (long)number - current[i].First;
            if (index >= 0 && index < current[i].Items.Length)
            {
                return current[i].Items[index];
            }
        }

        return Format(number);
    }

    /// <summary>Makes the texts from <paramref name="min"/> to <paramref name="max"/> ahead of time. A range that
    /// fits in one table with an earlier one is joined to it, the gap between them filled and what is already made
    /// kept; a range further away gets a table of its own, so it never pushes a near one out. Costs nothing when
    /// the range is already covered.</summary>
    public void Reserve(int min, int max)
    {
        if (max < min || Covers(tables, min, max))
        {
            return;
        }

        lock (writer)
        {
            var old = tables;
            if (Covers(old, min, max))
            {
                return;
            }

            long first = min;
            long last = max;
            var joined = -1;
            for (var i = 0; i < old.Length && joined < 0; i++)
            {
                var joinedFirst = Math.Min(first, old[i].First);
                var joinedLast = Math.Max(last, old[i].Last);
                if (joinedLast - joinedFirst + 1 <= MaxReserved)
                {
                    (first, last, joined) = (joinedFirst, joinedLast, i);
                }
            }

            if (last - first + 1 > MaxReserved)
            {
                last = first + MaxReserved - 1;
            }

            var reused = joined >= 0 ? old[joined] : new Table(0, []);
            var items = new string[last - first + 1];
            for (var i = 0; i < items.Length; i++)
            {
                var number = (int)(first + i);
                var at = number - (long)reused.First;
                items[i] = at >= 0 && at < reused.Items.Length ? reused.Items[at] : Format(number);
            }

            var kept = old.Where((_, i) => i != joined);
            tables = [.. kept, new Table((int)first, items)];
        }
    }

    private static bool Covers(Table[] current, int min, int max)
    {
        foreach (var table in current)
        {
            if (table.Items.Length > 0 && min >= table.First && max <= table.Last)
            {
                return true;
            }
        }

        return false;
    }

    private string Format(int number)
    {
        var sign = plusWhenPositive && number > 0 ? "+" : string.Empty;
        return string.Concat(prefix, sign, number.ToString(CultureInfo.InvariantCulture), suffix);
    }

    private sealed record Table(int First, string[] Items)
    {
        public long Last => First + (long)Items.Length - 1;
    }
}
