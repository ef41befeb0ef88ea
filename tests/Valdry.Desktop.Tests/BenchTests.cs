/*
 * Checks the bench from outside and from inside. The first test runs the program once with its
 * quick option, parses the lines of its output that are JSON, and looks up a record for each case,
 * measure, width and start that BenchCases.All calls for. The second calls SimulationBench
 * directly with a case of its own, to pin down how a case that knows its end differs from one of
 * fixed length.
 */
using System.Text.Json;
using Valdry.Desktop.Bench;
using Valdry.Scene.Previews;
using Xunit.Abstractions;

namespace Valdry.Desktop.Tests;

public sealed class BenchTests(ITestOutputHelper log)
{
    /// <summary>
    /// A drawing record must hold each of these above zero, while the simulation members need only
    /// be present, because bytesPerTick is rightly zero in a warm run.
    /// </summary>
    private static readonly string[] DrawingMembers =
        ["width", "height", "fps", "meanFrameMs", "p95FrameMs", "p99FrameMs", "timesBare", "sceneMs", "drawMs", "drawCalls", "triangles", "trianglesMax"];
    private static readonly string[] SimulationMembers = ["meanTickUs", "p95TickUs", "p99TickUs", "bytesPerTick"];

    [Fact]
    public void BenchPrintsATableAndOneJsonLinePerCaseAndMeasure()
    {
        var result = DesktopProcess.Run("bench", "--quick");
        log.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Matches(@"^bench on \d+ cores", lines[0]);
        Assert.StartsWith("case ", lines[1]);
        var records = lines.Where(line => line.StartsWith('{')).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // Past the two heading lines, each table row must have one JSON record: 30 rows and 30
        // records make 62 lines, and 62 - 2 - 30 is 30. A stray printed line breaks the balance.
        Assert.Equal(lines.Length - 2 - records.Count, records.Count);

        // Fails on a missing record and on a duplicate alike. A null width or start matches
        // whatever the record has. The measure is compared before width and start are read, since
        // GetProperty throws on a record that lacks the member.
        JsonElement Record(string name, string measure, int? width = null, string? start = null) => Assert.Single(records, record =>
            record.GetProperty("case").GetString() == name && record.GetProperty("measure").GetString() == measure
            && (width is null || record.GetProperty("width").GetInt32() == width)
            && (start is null || record.GetProperty("start").GetString() == start));

        foreach (var width in new[] { 540, 1080 })
        {
            var bare = Record("bare", "drawing", width);
            Assert.True(bare.GetProperty("fps").GetDouble() > 0);
            // The picture is 16:9 upright, and both widths divide by 9 without a remainder: 540
            // gives 960 and 1080 gives 1920.
            Assert.Equal(width * 16 / 9, bare.GetProperty("height").GetInt32());
            // A whole run is drawn at the first size only.
            foreach (var benchCase in BenchCases.All.Where(c => c.Measures.HasFlag(BenchMeasures.Drawing) && (width == 540 || c.Finished is null)))
            {
                var drawn = Record(benchCase.Name, "drawing", width);
                Assert.All(DrawingMembers, member => Assert.True(drawn.GetProperty(member).GetDouble() > 0, $"{benchCase.Name} {member}"));
                Assert.True(drawn.GetProperty("trianglesMax").GetDouble() >= drawn.GetProperty("triangles").GetDouble(), benchCase.Name);
            }

            // A replayed case gives the game's frame, the bare replay's, and the one over the other.
            foreach (var benchCase in BenchCases.All.Where(c => c.Measures.HasFlag(BenchMeasures.Replay)))
            {
                var replayed = Record(benchCase.Name, "replay", width);
                var (game, raw) = (replayed.GetProperty("gameFrameMs").GetDouble(), replayed.GetProperty("meanFrameMs").GetDouble());
                Assert.True(game > 0 && raw > 0, benchCase.Name);
                Assert.Equal(game / raw, replayed.GetProperty("timesRaw").GetDouble(), 0.01);
                Assert.True(replayed.GetProperty("triangles").GetDouble() > 0, benchCase.Name);
            }

            // The pattern covers both level names, and the width test makes this bite only in the
            // pass at 1080.
            Assert.DoesNotContain(records, record => record.GetProperty("measure").GetString() == "drawing"
                && record.GetProperty("width").GetInt32() == width && width != 540 && record.GetProperty("case").GetString() is "level1" or "level2");
        }

        // Every case is simulated warm and cold; warm, its ticks allocate nothing. The whole runs also say how long they took.
        foreach (var benchCase in BenchCases.All.Where(c => c.Measures.HasFlag(BenchMeasures.Simulation)))
        {
            foreach (var start in new[] { "warm", "cold" })
            {
                var ticked = Record(benchCase.Name, "simulation", start: start);
                Assert.All(SimulationMembers, member => Assert.True(ticked.TryGetProperty(member, out _), $"{benchCase.Name} {member}"));
                Assert.True(ticked.GetProperty("meanTickUs").GetDouble() > 0);
                Assert.False(ticked.TryGetProperty("fps", out _));
                // A case with an end must give both members; for one without, finding both is the
                // failure.
                Assert.Equal(benchCase.Finished is not null, ticked.TryGetProperty("wallMs", out _) && ticked.TryGetProperty("ticks", out _));
            }

            var warm = Record(benchCase.Name, "simulation", start: "warm");
            Assert.True(warm.GetProperty("bytesPerTick").GetDouble() == 0, $"{benchCase.Name} allocates {warm.GetProperty("bytesPerTick")} bytes a tick");
        }
        var startUp = Record("startup", "process");
        Assert.True(startUp.GetProperty("firstFrameMs").GetDouble() > 0);
        Assert.True(startUp.GetProperty("peakResidentBytes").GetInt64() > 0);
    }

    [Fact]
    public void ACaseWithAnEndIsPlayedFromItsFirstTickUntilItSaysItIsFinished()
    {
        var whole = new BenchCase("squad for 90 ticks", BenchMeasures.Simulation, scene => SquadPreview.Build(scene),
            handle => ((SquadPreviewDriver)handle).Scene.Time.FrameCount >= 90);
        // Ticks must come out as 90, set by the case's own end, so neither the 1000 warm-up ticks
        // nor the 5 measured ones may count here.
        var result = SimulationBench.Measure(whole, warmUpTicks: 1000, measuredTicks: 5);
        Assert.Equal(90, result.Ticks);
        Assert.True(result.WallMs > 0);
        Assert.True(result.MeanTickUs > 0);

        // The same scene without an end is measured by the tick counts passed in, and then has no
        // length or wall time to report.
        var fixedLength = SimulationBench.Measure(whole with { Finished = null }, warmUpTicks: 10, measuredTicks: 5);
        Assert.Null(fixedLength.Ticks);
        Assert.Null(fixedLength.WallMs);
    }
}
