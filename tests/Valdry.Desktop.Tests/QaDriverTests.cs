/*
 * Starts the game as a separate process with a QA scenario and judges it by the JSON records it
 * writes, one object per line. Records runs a scenario with its own data folder and output file,
 * and States keeps the records of kind "state", in time order, so tests can compare neighbours or
 * the first with the last. Other tests call the process directly because they need a prepared data
 * folder, a refused output path or standard output. The scenarios run for a set number of game
 * seconds, which must be long enough for the expected event to occur.
 */
using System.Text.Json;
using Valdry.Gates;

namespace Valdry.Desktop.Tests;

/// <summary>Drives the built game as a QA engineer would: a scenario on the command line, then its point read
/// back from the JSON-lines records.</summary>
public sealed class QaDriverTests
{
    /// <summary>
    /// The order matters: the profile test compares these names one by one with metrics 15 to 24 of
    /// each sample.
    /// </summary>
    private static readonly string[] GameMarkers =
    [
        "Valdry.Enemy.Move", "Valdry.Enemy.Targeting", "Valdry.Enemy.TargetSnapshot", "Valdry.Enemy.Melee", "Valdry.Combat.Enemies",
        "Valdry.Combat.Allies", "Valdry.Soldier.Feedback", "Valdry.VFX.Tick", "Valdry.VFX.Emit", "Valdry.HUD.Refresh",
    ];

    [Fact]
    public void ACoinScenarioCreditsARecordOfItsOwnAndLeavesTheSavedOneAsItWas()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        var settings = Path.Combine(data, "settings.json");
        // The progress record is itself JSON stored as a string inside the settings JSON, hence
        // the double escaping here and the two parses below.
        File.WriteAllText(settings, "{\"Valdry.MetaProgression.v1\":\"{\\\"version\\\":3,\\\"coins\\\":5000}\"}");
        var output = Path.Combine(DesktopProcess.TemporaryDataFolder(), "records.jsonl");

        var result = DesktopProcess.Run("--headless", "--seconds", "10", "--qa", "coinburst", "--qa-out", output, "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Error);
        var states = States(File.ReadAllLines(output).Select(line => JsonDocument.Parse(line).RootElement).ToList());
        // The scenario must earn coins in its records while the saved 5000 stays unchanged, so
        // both halves are needed to show that the two are separate.
        Assert.True(Int(states[^1], "coins") > Int(states[0], "coins"), "the scenario credited nothing");
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        using var record = JsonDocument.Parse(saved.RootElement.GetProperty("Valdry.MetaProgression.v1").GetString()!);
        Assert.Equal(5000, record.RootElement.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// The rows cover the settings file itself, a path in a subfolder that does not exist yet, and
    /// a link that lies outside the folder but leads into it.
    /// </summary>
    [Theory]
    [InlineData("settings.json")]
    [InlineData("data/records.jsonl")]
    [InlineData("link to settings.json")]
    public void QaRecordsAreRefusedInsideTheDataFolderAndTheSavedProgressIsKept(string output)
    {
        var data = DesktopProcess.TemporaryDataFolder();
        var settings = Path.Combine(data, "settings.json");
        const string saved = "{\"Valdry.MetaProgression.v1\":\"{\\\"version\\\":3,\\\"coins\\\":5000}\"}";
        File.WriteAllText(settings, saved);
        var path = Path.Combine(data, output);
        if (output.StartsWith("link", StringComparison.Ordinal))
        {
            // The link's own path is outside the data folder, so only resolving its target reveals
            // where the records would go.
            path = Path.Combine(DesktopProcess.TemporaryDataFolder(), "records.jsonl");
            File.CreateSymbolicLink(path, settings);
        }

        var result = DesktopProcess.Run("--headless", "--seconds", "2", "--qa", "weak", "--qa-out", path, "--data-dir", data);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot go inside the data folder", result.Error);
        Assert.Equal(saved, File.ReadAllText(settings));
    }

    /// <summary>
    /// One row is a device that fails writes as if the disk were full, the other a named pipe;
    /// neither is a regular file. Both need a Unix-like system, the device being a Linux one.
    /// </summary>
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("fifo")]
    public void QaRecordsGoOnlyToANewOrARegularFile(string output)
    {
        var data = DesktopProcess.TemporaryDataFolder();
        if (output == "fifo")
        {
            output = Path.Combine(DesktopProcess.TemporaryDataFolder(), "records.fifo");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [output])!;
            // The pipe must exist before the game starts, or the path would count as a new file
            // and be accepted.
            mkfifo.WaitForExit();
        }

        var result = DesktopProcess.Run("--headless", "--seconds", "2", "--qa", "weak", "--qa-out", output, "--data-dir", data);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("a new file or a regular one", result.Error);
    }

    [Fact]
    public void LevelTwoPassesRowsAndTheSquadGrowsByTheGainOfEachRow()
    {
        var states = States(Records("--qa", "level2", "--seconds", "12", "--seed", "3"));

        var rows = 0;
        for (var i = 1; i < states.Count; i++)
        {
            var row = Int(states[i - 1], "choiceRows");
            // Only neighbouring records where the count rises by exactly one are compared, so that
            // a change in the squad can be put down to a single row.
            if (Int(states[i], "choiceRows") != row + 1)
            {
                continue;
            }

            rows++;
            // Adding deaths cancels losses between the two records: going from 10 soldiers and 2
            // deaths to 13 soldiers and 4 deaths is a gain of 17 - 12 = 5.
            var change = Int(states[i], "soldiers") + Int(states[i], "deaths") - Int(states[i - 1], "soldiers") - Int(states[i - 1], "deaths");
            // The count before the step serves as the zero-based index of the row being passed,
            // and the scenario is expected to take its highest value.
            var best = Enumerable.Range(0, ArmyGateRush.Choices).Max(position => ArmyGateRush.DealtValue(row, position));
            Assert.Equal(best, change);
        }

        // Without this the test would pass when no row was ever passed.
        Assert.True(rows >= 2, $"{rows} rows passed");
        Assert.All(states.Skip(1), state => Assert.Equal("ArmyGateRush", state.GetProperty("gameplayMode").GetString()));
    }

    [Fact]
    public void FrontBreachIsResolvedOnTheRecruitAndThePlayerSurvivesIt()
    {
        var states = States(Records("--qa", "frontbreach", "--seconds", "4"));
        var breach = states.FindIndex(state => Int(state, "breachResolutions") > 0);

        // FindIndex gives -1 when there is no breach, and 0 would leave no earlier record to
        // compare with.
        Assert.True(breach > 0, "no breach was resolved");
        Assert.Equal(2, Int(states[breach - 1], "soldiers"));
        Assert.Equal(1, Int(states[breach], "soldiers"));
        Assert.True(states[breach].GetProperty("playerAlive").GetBoolean());
        // Exact equality is intended: the recruit absorbs the breach, so the player must have lost
        // nothing.
        Assert.Equal(states[breach].GetProperty("playerMaxHP").GetSingle(), states[breach].GetProperty("playerHP").GetSingle());
    }

    [Fact]
    public void CoinBurstRequestsOneCoinPerKillAndCreditsThem()
    {
        // Passes the scenario in the query of a URL instead of through --qa, so this run covers
        // that way in as well.
        var states = States(Records("--qa-url", "app?qa=coinburst", "--seconds", "3"));

        Assert.Equal(0, Int(states[0], "coinRequested"));
        Assert.Equal(97, Int(states[^1], "coinRequested"));
        Assert.True(Int(states[^1], "coins") > 0);
    }

    [Fact]
    public void ContinuityAttachesTheRecorderWhichKeepsNothingWhileTheTireStands()
    {
        var states = States(Records("--qa", "continuity", "--play", "--seconds", "3"));

        // The first record comes before the session has attached the recorder.
        Assert.All(states.Skip(1), state => Assert.Equal(JsonValueKind.Array, state.GetProperty("gateReleaseFrames").ValueKind));
        // An array that exists but stays empty shows that the recorder is attached and has
        // captured nothing.
        Assert.All(states, state => Assert.Equal(0, Int(state, "gateReleaseFrameCount")));
        Assert.Equal("Running", states[^1].GetProperty("state").GetString());
    }

    [Fact]
    public void Profile82YieldsNineSamplesOfThirtyMetricsReadFromTheGamesMarkers()
    {
        var samples = Records("--qa", "profile82", "--seconds", "66").Where(record => Kind(record) == "probe").ToList();

        // Sequence equality fixes the order and number of the samples as well as their names.
        Assert.Equal(["A_allies64", "B_idle10", "C_idle26", "D_move26", "E_melee26", "F_full28", "M_full38", "N_full56", "O_horde98"],
            samples.Select(sample => sample.GetProperty("scenario").GetString()));
        foreach (var sample in samples)
        {
            var metrics = sample.GetProperty("metrics").EnumerateArray().ToList();
            Assert.Equal(30, metrics.Count);
            Assert.Equal(GameMarkers, metrics.Skip(15).Take(10).Select(metric => metric.GetProperty("name").GetString()));
            Assert.All(metrics.Skip(15).Take(10), metric => Assert.True(metric.GetProperty("available").GetBoolean()));
            // Without a window the host measures its main thread and managed bytes, and draws nothing.
            Assert.True(metrics[0].GetProperty("available").GetBoolean());
            Assert.True(metrics[25].GetProperty("available").GetBoolean());
            Assert.False(metrics[26].GetProperty("available").GetBoolean());
            // A metric that cannot be read carries -1 and its own unit, so it cannot be mistaken
            // for a measured zero.
            Assert.All(metrics.Where(metric => !metric.GetProperty("available").GetBoolean()),
                metric => Assert.Equal((-1.0, "unavailable"), (metric.GetProperty("value").GetDouble(), metric.GetProperty("unit").GetString())));
        }
    }

    [Fact]
    public void WithoutAnOutputFileRecordsGoToStandardOutputAndTheSeedRepeatsTheField()
    {
        // Each run gets a fresh data folder, so the seed is what the two have in common and saved
        // progress cannot affect the result.
        var runs = Enumerable.Range(0, 2).Select(_ =>
        {
            var result = DesktopProcess.Run("--headless", "--qa", "level2", "--seconds", "1", "--seed", "11", "--data-dir", DesktopProcess.TemporaryDataFolder());
            Assert.Equal(0, result.ExitCode);
            // Standard output may carry other lines too, so only those that begin like a JSON
            // object are parsed.
            return result.Output.Split('\n').Where(line => line.StartsWith('{')).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        }).ToList();

        Assert.All(runs, records => Assert.Equal("state", Kind(records[0])));
        // Compares the raw JSON text of the last record, so the positions must match digit for
        // digit.
        var fields = runs.Select(records => records[^1].GetProperty("enemyX").GetRawText()).ToList();
        Assert.Equal(fields[0], fields[1]);
    }

    /// <summary>
    /// The output file gets a temporary folder of its own because the game refuses records inside
    /// its data folder. A failed run stops here with the game's error text, before a missing file
    /// could hide the cause.
    /// </summary>
    private static List<JsonElement> Records(params string[] arguments)
    {
        var output = Path.Combine(DesktopProcess.TemporaryDataFolder(), "records.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        var result = DesktopProcess.Run(["--headless", "--data-dir", DesktopProcess.TemporaryDataFolder(), "--qa-out", output, .. arguments]);
        Assert.True(result.ExitCode == 0, result.Error);
        return File.ReadAllLines(output).Select(line => JsonDocument.Parse(line).RootElement).ToList();
    }

    private static List<JsonElement> States(List<JsonElement> records) => records.Where(record => Kind(record) == "state").ToList();

    private static string? Kind(JsonElement record) => record.GetProperty("kind").GetString();

    /// <summary>
    /// Throws when the property is missing or is not a whole number, so a renamed field fails the
    /// test instead of reading as 0.
    /// </summary>
    private static int Int(JsonElement record, string name) => record.GetProperty(name).GetInt32();
}
