/*
 * Checks that recorded runs are deterministic: a golden recording, replayed headless, must reach
 * the same state hashes at its sync points and at its end. Golden loads a level's recording, or
 * first records it again when the environment variable asks for that, and Replay feeds it to a
 * fresh scene. The remaining tests check that the scripts exercise the intended inputs, that a
 * changed rule is reported where it first shows, that writing is stable to the character, and that
 * foreign or malformed text is refused.
 */
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Core;

public sealed class ReplayTests
{
    /// <summary>Set to 1 to write the golden recordings again (after a rule change that alters them on purpose).</summary>
    public const string RerecordVariable = "VALDRY_RERECORD_REPLAYS";

    /// <summary>
    /// With the variable set to 1, each call plays the script again, overwrites the recording in
    /// the source tree and copies it to the output folder. The copy is needed because the load
    /// below reads from the output folder, which otherwise still holds the file from the last
    /// build.
    /// </summary>
    private static RunRecording Golden(int level)
    {
        if (Environment.GetEnvironmentVariable(RerecordVariable) == "1")
        {
            var source = Path.Combine(RepositoryRoot(), "tests", "Valdry.Tests", "Core", "Replays", ReplayScripts.GoldenName(level));
            ReplayScripts.Record(level).Save(source);
            Directory.CreateDirectory(ReplayScripts.Folder);
            File.Copy(source, Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(level)), overwrite: true);
        }

        return RunRecording.Load(Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(level)));
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder holding Valdry.sln, so that recording
    /// again changes the source tree and not only the build output.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Valdry.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Valdry.sln above the test folder");
    }

    /// <summary>
    /// The adjustment has to come before PlayOut, so that a changed rule is in force from the first
    /// frame, as it is in ReplayScripts.Record.
    /// </summary>
    private static RunReplayer Replay(RunRecording recording, Action<AssembledRun>? adjust = null)
    {
        var (scene, entry, replayer) = GameReplay.OpenReplay(recording);
        adjust?.Invoke(entry.Run);
        replayer.PlayOut(new FrameDriver(scene));
        return replayer;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheGoldenRecordingReplaysToTheSameStateAtEverySecondAndAtTheEnd(int level)
    {
        var golden = Golden(level);
        Assert.Equal(level, golden.Header.Level);
        // A run of 20 seconds must hold at least 20 sync points; without this, a recording with
        // few or none would pass the comparison below almost unchecked.
        Assert.True(golden.Syncs.Count >= (int)ReplayScripts.RunSeconds, $"{golden.Syncs.Count} sync points");

        var replayer = Replay(golden);

        Assert.True(replayer.Matched, replayer.Report());
        Assert.Equal(golden.Syncs.Count, replayer.SyncsChecked);
        Assert.Equal(golden.End!.Value.State.Hash, replayer.FinalState!.Value.Hash);
        Assert.Equal(golden.FrameCount, replayer.FramesPlayed);
    }

    /// <summary>
    /// Keys are stored as a bit mask with bit (int)Key set while the key is down, so each test
    /// shifts 1 by the key's number. These checks catch a script that no longer reaches its menu,
    /// pause, pad or drag steps.
    /// </summary>
    [Fact]
    public void TheScriptsPlayTheRecordedLevelsAsTheirRulesSay()
    {
        var one = Golden(1);
        Assert.False(one.Header.Play);
        Assert.Equal("Running", one.End!.Value.State.State);
        Assert.Contains(one.Frames, frames => (frames.Input.Keys & (1 << (int)Key.Enter)) != 0);
        Assert.Contains(one.Frames, frames => (frames.Input.Keys & (1 << (int)Key.P)) != 0);

        var two = Golden(2);
        Assert.Contains("gate rush", two.Summary);
        Assert.Contains(two.Frames, frames => frames.Input.PadConnected && frames.Input.MouseDown);
    }

    /// <summary>
    /// The expected place of divergence is worked out apart from the replayer: the script is
    /// recorded under the nudged rule, and the first sync point whose hash differs from the golden
    /// one is taken. Replaying the golden input under the same nudge must then name that second and
    /// frame.
    /// </summary>
    [Fact]
    public void ANudgedRuleIsCaughtAtTheFirstSecondItChangesNamingWhatDiffers()
    {
        static void Nudge(AssembledRun run) => run.Enemies!.Field.settings = run.Settings with { waveSpawnZ = run.Settings.waveSpawnZ + 4f };
        var golden = Golden(1);
        var nudged = ReplayScripts.Record(1, Nudge);
        var firstDifferent = golden.Syncs.Zip(nudged.Syncs).First(pair => pair.First.State.Hash != pair.Second.State.Hash).First;
        // The difference must appear after the first second, so the replayer has to pass matching
        // sync points before it finds the bad one.
        Assert.True(firstDifferent.Second > 1, $"the nudge shows at second {firstDifferent.Second} already");

        var replayer = Replay(golden, Nudge);

        var divergence = Assert.IsType<ReplayDivergence>(replayer.Divergence);
        Assert.Equal(firstDifferent.Second, divergence.Second);
        Assert.Equal(firstDifferent.Frame, divergence.Frame);
        Assert.Contains("enemies", divergence.Parts);
        Assert.Contains($"second {divergence.Second}", replayer.Report());
        Assert.False(replayer.Matched);
    }

    /// <summary>
    /// Two properties in one: loading and writing gives back the file's exact text, and a new run
    /// of the script gives that text again. The second fails if anything in the run depends on more
    /// than the seed and the input.
    /// </summary>
    [Fact]
    public void ARecordingReadsBackAsWrittenAndAFreshOneOfTheSameScriptIsIdentical()
    {
        var golden = Golden(2);
        var text = new StringWriter();
        golden.Write(text);
        var fresh = new StringWriter();
        ReplayScripts.Record(2).Write(fresh);
        Assert.Equal(File.ReadAllText(Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(2))), text.ToString());
        Assert.Equal(text.ToString(), fresh.ToString());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"format\":\"other\"}", "line 1: not a valdry-replay")]
    [InlineData("{\"format\":\"valdry-replay\",\"version\":2,\"level\":1,\"seed\":1,\"play\":true,\"progression\":\"\"}", "version 2")]
    [InlineData("{\"format\":\"valdry-replay\",\"version\":1,\"level\":1,\"seed\":1,\"play\":true,\"progression\":\"\"}\n{\"n\":0,\"dt\":0.1,\"screen\":[1,1]}", "line 2: a frame count below 1")]
    [InlineData("{\"format\":\"valdry-replay\",\"version\":1,\"level\":1,\"seed\":1,\"play\":true,\"progression\":\"\"}\n{\"n\":1,\"dt\":0.1,\"screen\":[1,1],\"keys\":[\"Q\"]}", "line 2")]
    [InlineData("{\"format\":\"valdry-replay\",\"version\":1,\"level\":1,\"seed\":1,\"play\":true,\"progression\":\"\"}\nnot json", "line 2")]
    public void AFileThatIsNotARecordingOfThisVersionIsRefusedNamingTheLine(string text, string expected)
    {
        var problem = Assert.Throws<FormatException>(() => RunRecording.Read(new StringReader(text)));
        Assert.Contains(expected, problem.Message);
    }
}
