/*
 * Tests the balance report built from bot runs. Four handmade results with known outcomes go into
 * BalanceTable, and Row and Cell look up its text cells by name to compare them with the tuning
 * queries and with counts worked out by hand. Further tests check the layout of the text and CSV
 * forms. The last one plays real simulated runs to show that a seed fixes the outcome.
 */
using System.Globalization;
using Valdry.Scene.Bots;
using Valdry.Tuning;

namespace Valdry.Tests.Scene.Bots;

public sealed class BalanceTableTests
{
    private static readonly RunSettings Settings = new();

    /// <summary>
    /// Gives the soldiers on arrival per tire, with -1 for a tire not reached: Reached(3, 1) starts
    /// 1, 2, 3 and is -1 from there on.
    /// </summary>
    private static int[] Reached(int tires, int soldiers) =>
        Enumerable.Range(0, Settings.tireStages.Length).Select(i => i < tires ? soldiers + i : -1).ToArray();

    // A won run, one fallen after tire 3, one at the second boss, one before the first tire.
    private static readonly BotRunResult[] Runs =
    [
        new(1, Reached(15, 1), 4, 4, null, 1700, true),
        new(2, Reached(3, 1), 0, 0, new BotDeath(2, 0, 20f), 30, false),
        new(3, Reached(8, 3), 2, 1, new BotDeath(7, 2, 128f), 400, false),
        new(4, Reached(0, 1), 0, 0, new BotDeath(-1, 0, 2f), 0, false),
    ];

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a lookup also checks that row
    /// names are unique.
    /// </summary>
    private static string[] Row(BalanceTable table, string name) => table.Rows.Single(row => row[0] == name);

    /// <summary>
    /// An unknown column gives index -1 and throws, so a misspelt heading cannot pass unnoticed.
    /// </summary>
    private static string Cell(string[] row, string column) => row[Array.IndexOf(BalanceTable.Columns, column)];

    [Fact]
    public void EveryTireRowShowsTheTuningQueriesBesideWhatTheRunsMet()
    {
        var table = new BalanceTable(Settings, Runs);
        for (var i = 0; i < Settings.tireStages.Length; i++)
        {
            var row = Row(table, $"tire {i + 1}");
            Assert.Equal(Settings.ExpectedSoldiersAtTire(i), int.Parse(Cell(row, "expected_soldiers"), CultureInfo.InvariantCulture));
            // The tolerances allow for the rounding of the printed cells, half a unit of the first
            // decimal here and of the second for the time below.
            Assert.Equal(Settings.ExpectedDpsAtTire(i), float.Parse(Cell(row, "expected_dps"), CultureInfo.InvariantCulture), 0.05f);
            Assert.Equal(Settings.TargetTtkAtTire(i), float.Parse(Cell(row, "target_ttk_s"), CultureInfo.InvariantCulture), 0.005f);
            Assert.Equal(Settings.tireStages[i].kind.ToString(), Cell(row, "kind"));
        }

        Assert.Equal("3", Cell(Row(table, "tire 1"), "runs_reaching"));
        // The fourth run reached no tire and is left out of the mean: (1 + 1 + 3) / 3 = 1.67.
        Assert.Equal("1.7", Cell(Row(table, "tire 1"), "mean_soldiers_on_arrival"));
        Assert.Equal("1", Cell(Row(table, "tire 3"), "deaths_before_next"));
        // The third run fell after tire 8 but at the second boss, so its death is counted in that
        // boss's row and not here.
        Assert.Equal("0", Cell(Row(table, "tire 8"), "deaths_before_next"));
        Assert.Equal("1", Cell(Row(table, "tire 15"), "runs_reaching"));
        // A death with tire index -1 belongs to no row and is counted on its own.
        Assert.Equal(1, table.BeforeFirstTire);
    }

    [Fact]
    public void BossRowsCountTheRunsThatMetBeatAndFellToEachBossAndTheLastRowTheCoins()
    {
        var table = new BalanceTable(Settings, Runs);
        // Runs 1 and 3 met the second boss; run 1 beat it and run 3 fell to it.
        Assert.Equal(["2", "1", "1"], new[] { "runs_reaching", "deaths_before_next", "runs_defeating" }.Select(column => Cell(Row(table, "boss 2"), column)));
        Assert.Equal(["2", "0", "2"], new[] { "runs_reaching", "deaths_before_next", "runs_defeating" }.Select(column => Cell(Row(table, "boss 1"), column)));
        Assert.Equal(["1", "0", "1"], new[] { "runs_reaching", "deaths_before_next", "runs_defeating" }.Select(column => Cell(Row(table, "boss 4"), column)));
        var all = Row(table, "all runs");
        // The mean takes in the run without coins: (1700 + 30 + 400 + 0) / 4 = 532.5. Here the
        // defeating column counts won runs.
        Assert.Equal(["4", "3", "1", "532.5"], new[] { "runs_reaching", "deaths_before_next", "runs_defeating", "mean_coins" }.Select(column => Cell(all, column)));
        Assert.Contains("coins per run 0 to 1700, mean 532.5", table.ToText());
    }

    [Fact]
    public void TheTextIsAlignedInColumnsAndTheCsvHasOneLinePerRowUnderItsHeader()
    {
        var table = new BalanceTable(Settings, Runs);
        var lines = table.ToText().Split(Environment.NewLine);
        // Two lines come before the rows, and the summary lines that follow them are not aligned,
        // so they are cut off.
        var tableLines = lines.Take(table.Rows.Count + 2).ToArray();
        Assert.Single(tableLines.Select(line => line.Length).Distinct());
        // Numbers end under the end of their heading, names start under its start.
        var header = lines[0];
        var reachingEnd = header.IndexOf("runs_reaching", StringComparison.Ordinal) + "runs_reaching".Length - 1;
        Assert.All(tableLines.Skip(2), line => Assert.True(char.IsDigit(line[reachingEnd]) && line[reachingEnd + 1] == ' ', line));
        var kindStart = header.IndexOf("kind", StringComparison.Ordinal);
        // The closing row for all runs has no kind, so it is left out.
        Assert.All(tableLines.Skip(2).SkipLast(1), line => Assert.True(char.IsLetter(line[kindStart]) && line[kindStart - 1] == ' ', line));

        // The final line break is trimmed, or the split would yield an empty extra line.
        var csv = table.ToCsv().TrimEnd('\n').Split('\n');
        Assert.Equal(string.Join(',', BalanceTable.Columns), csv[0]);
        Assert.Equal(table.Rows.Count + 1, csv.Length);
        // A plain split works as a count because no cell may contain a comma.
        Assert.All(csv, line => Assert.Equal(BalanceTable.Columns.Length, line.Split(',').Length));
    }

    [Fact]
    public void ABotRunIsAPureFunctionOfItsSeedAndPlaysLevelOneThroughItsTires()
    {
        // Two runs from seed 7 use seeds 7 and 8, so the first must match a single run of seed 7.
        var runs = BalanceSimulation.Run(2, 7);
        var again = BalanceSimulation.RunOne(7);

        Assert.Equal(again.SoldiersAtTire, runs[0].SoldiersAtTire);
        Assert.Equal((again.Coins, again.BossesDefeated, again.Death), (runs[0].Coins, runs[0].BossesDefeated, runs[0].Death));
        Assert.Equal([7, 8], runs.Select(run => run.Seed));
        Assert.All(runs, run =>
        {
            Assert.True(run.Coins > 0);
            Assert.True(run.SoldiersAtTire[0] >= 1);
            Assert.Equal(run.Won, run.BossesDefeated == 4);
            // A run may also end with neither a win nor a death, but then it must have got as far
            // as a boss.
            Assert.True(run.Won || run.Death is not null || run.BossesReached > 0);
        });
    }
}
