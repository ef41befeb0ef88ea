/*
 * Turns a finished set of bot runs into rows of text cells, then lays them out as an aligned table
 * or as CSV. The constructor does the counting and formats the cells once, so both outputs show
 * the same strings, and the terminal text adds a closing line worked out from the runs. Cells are
 * matched to headings by position alone, so a change to Columns needs the same change in the tire,
 * boss and all-runs rows.
 */
using System.Globalization;
using System.Text;
using Valdry.Tuning;

namespace Valdry.Scene.Bots;

/// <summary>
/// The balance of level one, tire by tire: what the tuning data's balancing queries expect (soldiers, damage per
/// second, time to kill) beside what the bot runs met (runs reaching the tire, their mean squad there, squads that
/// fell before the next tire), then the bosses and the coins per run.
/// </summary>
public sealed class BalanceTable
{
    public static readonly string[] Columns =
    [
        "row", "progress", "kind", "expected_soldiers", "expected_dps", "target_ttk_s", "runs_reaching", "mean_soldiers_on_arrival",
        "deaths_before_next", "runs_defeating", "mean_coins",
    ];

    private readonly List<string[]> rows = new();

    /// <summary>
    /// Needs at least one SoldiersAtTire slot per tire stage in each run, because the stage index
    /// is used on it directly.
    /// </summary>
    public BalanceTable(RunSettings settings, IReadOnlyList<BotRunResult> runs)
    {
        Runs = runs;
        var stages = settings.tireStages;
        for (var i = 0; i < stages.Length; i++)
        {
            // A count of -1 marks a tire the run never reached, so it is kept out of the mean; a
            // squad of 0 would still count as an arrival.
            var reaching = runs.Where(run => run.SoldiersAtTire[i] >= 0).ToArray();
            rows.Add(
            [
                $"tire {i + 1}", Number(stages[i].progress, "0.000"), stages[i].kind.ToString(), Number(settings.ExpectedSoldiersAtTire(i), "0"),
                Number(settings.ExpectedDpsAtTire(i), "0.0"), Number(settings.TargetTtkAtTire(i), "0.00"), Number(reaching.Length, "0"),
                reaching.Length > 0 ? Number(reaching.Average(run => run.SoldiersAtTire[i]), "0.0") : "-",
                Number(runs.Count(run => run.Death is { Boss: 0 } death && death.AfterTire == i), "0"), string.Empty, string.Empty,
            ]);
        }

        // Bosses stand at each quarter of the progress: 0.250, 0.500, 0.750 and 1.000. Falls to a
        // boss are counted here only, as the tire rows take just those with Boss 0.
        for (var boss = 1; boss <= 4; boss++)
        {
            var number = boss;
            rows.Add(
            [
                $"boss {boss}", Number(boss * 0.25f, "0.000"), "Boss", string.Empty, string.Empty, string.Empty,
                Number(runs.Count(run => run.BossesReached >= number), "0"), string.Empty,
                Number(runs.Count(run => run.Death is { } death && death.Boss == number), "0"), Number(runs.Count(run => run.BossesDefeated >= number), "0"),
                string.Empty,
            ]);
        }

        // Deaths here include squads that fell before the first tire, and the runs_defeating cell
        // holds the runs won. Average throws on an empty sequence, hence the dash when there are
        // no runs.
        rows.Add(
        [
            "all runs", string.Empty, string.Empty, string.Empty, string.Empty, string.Empty, Number(runs.Count, "0"), string.Empty,
            Number(runs.Count(run => run.Death is not null), "0"), Number(runs.Count(run => run.Won), "0"),
            runs.Count > 0 ? Number(runs.Average(run => run.Coins), "0.0") : "-",
        ]);
        BeforeFirstTire = runs.Count(run => run.Death is { Boss: 0, AfterTire: -1 });
    }

    public IReadOnlyList<BotRunResult> Runs { get; }

    public IReadOnlyList<string[]> Rows => rows;

    /// <summary>Squads that fell before the first tire: no row of their own.</summary>
    public int BeforeFirstTire { get; }

    /// <summary>The table for a terminal: each column as wide as its widest cell, numbers to the right.</summary>
    public string ToText()
    {
        // Max needs at least one row, which the constructor ensures by adding the boss and
        // all-runs rows even when there are no tire stages.
        var widths = Columns.Select((name, column) => Math.Max(name.Length, rows.Max(row => row[column].Length))).ToArray();
        var text = new StringBuilder();
        AppendLine(text, Columns, widths);
        text.AppendLine(string.Join("  ", widths.Select(width => new string('-', width))));
        foreach (var row in rows)
        {
            AppendLine(text, row, widths);
        }

        // With no runs this becomes a single 0, so Min and Max have something to read.
        var coins = Runs.Select(run => run.Coins).DefaultIfEmpty().ToArray();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{Runs.Count} bot runs; coins per run {coins.Min()} to {coins.Max()}, mean {(coins.Length > 0 ? coins.Average() : 0):0.0}; {BeforeFirstTire} squads fell before the first tire."));
        return text.ToString();
    }

    /// <summary>
    /// Cells are joined without quoting, so none may hold a comma, a quote or a line break.
    /// </summary>
    public string ToCsv()
    {
        var text = new StringBuilder();
        text.Append(string.Join(',', Columns)).Append('\n');
        foreach (var row in rows)
        {
            text.Append(string.Join(',', row)).Append('\n');
        }

        return text.ToString();
    }

    private static void AppendLine(StringBuilder text, string[] cells, int[] widths)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            if (i > 0)
            {
                text.Append("  ");
            }

            // Columns 0 and 2, the row name and the kind, hold words; these indexes must follow if
            // the columns move.
            var left = i is 0 or 2;
            text.Append(left ? cells[i].PadRight(widths[i]) : cells[i].PadLeft(widths[i]));
        }

        text.AppendLine();
    }

    private static string Number(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
