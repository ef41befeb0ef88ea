/*
 * Tests the soak from outside and from within. The first test runs the soak command as a process,
 * reads its run lines and summary, and opens the settings file it left. The others build a scene
 * or a progression in this process, check that FrameAudit or SavedRecordCheck finds no problem,
 * then break one thing and expect the message to name it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Valdry.Desktop.Soak;
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Desktop.Tests;

public sealed partial class SoakTests
{
    [Fact]
    public void FourRunsOfBothLevelsPassWithOneLineEachAndTheSummaryAndLeaveTheirRecord()
    {
        var folder = DesktopProcess.TemporaryDataFolder();

        var result = DesktopProcess.Run("soak", "--runs", "4", "--seed", "1", "--data-dir", folder);

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        for (var run = 1; run <= 4; run++)
        {
            // Odd runs play level 1 and even runs level 2: run 3 gives 2 - 1 = 1, run 4 gives 2 -
            // 0 = 2.
            Assert.Contains($"run {run}: level {2 - run % 2}, ", result.Output);
        }

        var summary = Summary().Match(result.Output);
        Assert.True(summary.Success, result.Output);
        // Groups 1 to 3 are victories, defeats and capped runs. Each run ends in one of these
        // ways, so they add up to the number of runs.
        var ends = Enumerable.Range(1, 3).Sum(group => int.Parse(summary.Groups[group].Value));
        Assert.Equal(4, ends);
        // More than 240 frames in total, an average above 60 a run; it does not set a minimum for
        // each single run.
        Assert.True(long.Parse(summary.Groups[4].Value) > 4 * 60, "the runs were too short to have been played");

        // Level two was unlocked for the second run, and the last run left it selected.
        var saved = ProgressionSaveData.Deserialize(new FileSettingsStore(Path.Combine(folder, "settings.json")).GetString(PrefsProgressionStore.Key), new MetaProgressionConfig());
        Assert.Equal((2, 2), (saved.highestUnlockedLevel, saved.selectedLevel));
    }

    /// <summary>
    /// The first value picks the case in the switch below, the second is text the audit must
    /// report. "soldier" has no case of its own and takes the default branch.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "renderer", "renderers went from" },
        { "enemy", "enemy 0" },
        { "motor", "motor stands at" },
        { "soldier", "soldier 0 of 1" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheFrameAuditNamesAGrownPoolOrAPositionThatIsNotFinite(string fault, string named)
    {
        var (scene, run) = StartedRun();
        // The audit is built and asked once while the scene is sound, so the fault is the only
        // change before the second question.
        var audit = new FrameAudit(scene, run);
        Assert.Null(audit.Problem());

        // Both kinds of non-finite number are used. NaN makes every ordered comparison false, so a
        // plain range test can miss it.
        var notFinite = new Vector3(float.NaN, 0f, float.PositiveInfinity);
        switch (fault)
        {
            case "renderer":
                scene.CreateObject("Stray").AddComponent<MeshRenderer>();
                break;
            case "enemy":
                run.Enemies!.Field.entries[0].soldier!.Transform.Position = notFinite;
                break;
            case "motor":
                run.Motor.Transform.Position = notFinite;
                break;
            default:
                run.Army.Living[0].Transform.LocalPosition = notFinite;
                break;
        }

        Assert.Contains(named, audit.Problem());
    }

    [Fact]
    public void TheSavedRecordCheckHoldsForTheGamesOwnSaveAndNamesAStoreThatDiffers()
    {
        var file = Path.Combine(DesktopProcess.TemporaryDataFolder(), "settings.json");
        var store = new FileSettingsStore(file);
        var progression = new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(store, PrefsProgressionStore.Key));
        // No separate save follows, so the check below passes only if completing the level writes
        // the record to the file.
        progression.CompleteLevel(1);
        Assert.Null(SavedRecordCheck.Problem(file, progression));

        // A change the game never saved: the store on disk no longer holds the record in memory.
        progression.Data.coins = 5;
        Assert.Contains("last saved", SavedRecordCheck.Problem(file, progression));
    }

    private static (GameScene Scene, AssembledRun Run) StartedRun()
    {
        // The fault cases reach for the first enemy and the first living soldier, so the run must
        // be playing and both must exist after these two frames.
        var host = new FrameDriver();
        var run = RunEntry.Open(host.Scene, new RunStart(Play: true));
        host.RunFrames(2);
        return (host.Scene, run);
    }

    /// <summary>
    /// The run and failure counts are fixed in the pattern, so a summary with any failure does not
    /// match at all.
    /// </summary>
    [GeneratedRegex(@"soak: 4 runs, 0 failures, (\d+) victories, (\d+) defeats, (\d+) capped, (\d+) frames")]
    private static partial Regex Summary();
}
