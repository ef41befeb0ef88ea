/*
 * Runs the desktop program with its balance command and checks only what a caller gets back: the
 * exit code, the printed table, the error text and the CSV file on disk. The good run is seeded,
 * and the bad ones must end with code 2 and an error that names the faulty option.
 */
namespace Valdry.Desktop.Tests;

public sealed class BalanceCommandTests
{
    [Fact]
    public void BalancePrintsTheTableOfSeededBotRunsAndWritesItsCsv()
    {
        var csv = Path.Combine(DesktopProcess.TemporaryDataFolder(), "balance.csv");
        var result = DesktopProcess.Run("balance", "--runs", "2", "--seed", "3", "--csv", csv);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.StartsWith("row ", result.Output);
        Assert.Contains("tire 15", result.Output);
        Assert.Contains("boss 4", result.Output);
        Assert.Contains("2 bot runs; coins per run", result.Output);
        // Each run takes the next seed, so two runs from seed 3 use 3 and 4.
        Assert.Contains("seeds 3 to 4", result.Output);
        var lines = File.ReadAllLines(csv);
        Assert.StartsWith("row,progress,kind,expected_soldiers,expected_dps,target_ttk_s,", lines[0]);
        Assert.Equal(1 + 15 + 4 + 1, lines.Length);
    }

    [Theory]
    [InlineData("balance --runs 0", "--runs")]
    [InlineData("balance --seed x", "--seed")]
    [InlineData("balance --csv", "--csv")]
    public void BadBalanceOptionsExitTwo(string arguments, string mentioned)
    {
        // Each word becomes its own argument, so "balance --csv" ends on an option without its
        // value.
        var result = DesktopProcess.Run(arguments.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(mentioned, result.Error);
    }

    [Fact]
    public void HelpNamesTheReplayOptionsAndTheBalanceCommand()
    {
        var result = DesktopProcess.Run("--help");
        foreach (var name in new[] { "--record", "--replay", "--seed", "balance" })
        {
            Assert.Contains(name, result.Output);
        }

        var balance = DesktopProcess.Run("balance", "--help");
        Assert.Contains("--runs", balance.Output);
        Assert.Contains("--csv", balance.Output);
    }
}
