/*
 * Checks that a tuning folder given on the command line changes what the game computes, and that a
 * bad value in it stops the command. These tests start the game as a child process and read its
 * exit code and output. The last test works in process and checks which data folders a tuning
 * leads to.
 */
using Valdry.Desktop.Hosting;
using Valdry.Tuning;

namespace Valdry.Desktop.Tests;

public sealed class TuningCommandTests
{
    [Fact]
    public void ExportedDefaultsGiveTheSameBalanceTableAsNoTuningAndOtherNumbersAnother()
    {
        var folder = Path.Combine(DesktopProcess.TemporaryDataFolder(), "tuning");
        var export = DesktopProcess.Run("tuning", "--export", folder);
        Assert.True(export.ExitCode == 0, export.Error);
        Assert.Contains($"wrote 11 tuning files to {folder}", export.Output);

        // Both runs share the run count and the seed, so the tuning folder is the only difference
        // that could change the table.
        var plain = DesktopProcess.Run("balance", "--runs", "2", "--seed", "1");
        var tuned = DesktopProcess.Run("balance", "--runs", "2", "--seed", "1", "--tuning", folder);
        Assert.True(tuned.ExitCode == 0, tuned.Error);
        Assert.Equal(Table(plain.Output), Table(tuned.Output));

        // The folder is read, not just accepted: a weaker first tire shows in the table's expectations.
        File.WriteAllText(Path.Combine(folder, "run.json"), """{ "tireHealthCurve": [ { "progress": 0, "value": 10 } ] }""");
        // The new run.json holds a single setting in place of the full exported file, and the
        // command must still succeed with it.
        var changed = DesktopProcess.Run("balance", "--runs", "2", "--seed", "1", "--tuning", folder);
        Assert.True(changed.ExitCode == 0, changed.Error);
        Assert.NotEqual(Table(plain.Output), Table(changed.Output));
    }

    [Theory]
    [InlineData("--headless", "--seconds", "1", "--tuning")]
    [InlineData("balance", "--runs", "1", "--tuning")]
    [InlineData("soak", "--runs", "1", "--tuning")]
    [InlineData("bench", "--quick", "--tuning")]
    public void ABadTuningFileStopsEveryCommandThatTakesTuningWithStatusTwo(params string[] arguments)
    {
        var folder = Path.Combine(DesktopProcess.TemporaryDataFolder(), "tuning");
        Directory.CreateDirectory(folder);
        // The value lies below the accepted range of 0 to 1000000, and the error must name the
        // file, the setting, the range and the value found.
        File.WriteAllText(Path.Combine(folder, "mini-boss.json"), """{ "meleeDamage": -45 }""");

        // Each argument list ends in --tuning, so the folder appended here becomes that option's
        // value.
        var result = DesktopProcess.Run([.. arguments, folder]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"valdry: {Path.Combine(folder, "mini-boss.json")}: meleeDamage must be a number from 0 to 1000000; found -45", result.Error);
    }

    [Fact]
    public void AGameUnderOtherTuningKeepsItsDataApartFromThePlayers()
    {
        var player = DataFolders.Resolve("/tmp/valdry-player");
        // Default tuning must return the very same object, so an untuned game stays in the
        // player's own folders.
        Assert.Same(player, player.ForTuning(GameTuning.Defaults));

        // One changed setting is enough to move both the settings file and the persistent data
        // under a "tuning-" name.
        var tuned = player.ForTuning(new GameTuning { Run = new RunSettings { forwardSpeed = 4f } });
        Assert.NotEqual(player.SettingsFile, tuned.SettingsFile);
        Assert.StartsWith(Path.Combine(player.SettingsFolder, "tuning-"), tuned.SettingsFile);
        Assert.StartsWith(Path.Combine(player.PersistentDataPath, "tuning-"), tuned.PersistentDataPath);
    }

    /// <summary>
    /// Leaves out the lines containing "played in", so a difference there does not count as a
    /// different table.
    /// </summary>
    private static string Table(string output) => string.Join("\n", output.Split('\n').Where(line => !line.Contains("played in")));
}
