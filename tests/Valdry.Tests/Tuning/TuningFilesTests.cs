/*
 * Checks tuning files from export to refusal, and that a recording is tied to the tuning it was
 * made under. The file tests write JSON into one temporary folder, read it with TuningFiles.Read
 * and compare values or TuningFiles.Hash, which stands for the content of a whole tuning. A
 * reflection test then looks for members of the tuning records that could still be changed after
 * construction. The last test writes a short recording to text, reads it back and asks GameReplay
 * whether it may play under various tunings.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tests.Core;
using Valdry.Tuning;

namespace Valdry.Tests.Tuning;

public sealed class TuningFilesTests : IDisposable
{
    /// <summary>
    /// A fresh Guid for each test instance keeps tests that run at the same time out of each
    /// other's files. Nothing is created here: tests that write their own files create the folder
    /// first, while the export test leaves that to Export.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "valdry-tuning-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the folder
    /// lasts for one case. The existence check is needed because the reflection and recording tests
    /// never create it, and Directory.Delete throws on a missing folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ExportedDefaultsReadBackToTheSameTuning()
    {
        var written = TuningFiles.Export(GameTuning.Defaults, folder);

        // The returned paths must come in the order of FileNames, since the two sequences are
        // compared item by item.
        Assert.Equal(TuningFiles.FileNames.Select(name => Path.Combine(folder, name)), written);
        var read = TuningFiles.Read(folder);
        // Without this, a Read that handed back the shared defaults object would pass the hash
        // check below without parsing anything.
        Assert.NotSame(GameTuning.Defaults, read);
        Assert.Equal(TuningFiles.DefaultHash, TuningFiles.Hash(read));
        // Turning both lists into arrays makes the assertion compare them element by element.
        Assert.Equal(GameTuning.Defaults.Run.waves.ToArray(), read.Run.waves.ToArray());
        Assert.Equal(45f, read.MiniBoss.meleeDamage);
    }

    [Fact]
    public void AFileGivesOnlyWhatItNamesAndTheRestKeepsItsDefault()
    {
        Directory.CreateDirectory(folder);
        // Just two of the tuning files are written, so this also covers absent files: MiniBoss
        // below must keep its default. The bossDifficulty entry leaves out health and cooldown,
        // which are expected to come back as 1.
        File.WriteAllText(Path.Combine(folder, "run.json"), """{ "forwardSpeed": 4.5, "bossDifficulty": [ { "fromProgress": 0, "damage": 3 } ] }""");
        File.WriteAllText(Path.Combine(folder, "boss.json"), """{ "meleeDamage": 120 }""");

        var read = TuningFiles.Read(folder);

        Assert.Equal(4.5f, read.Run.forwardSpeed);
        Assert.Equal(GameTuning.Defaults.Run.trackHalfWidth, read.Run.trackHalfWidth);
        // A list named in a file replaces the default list instead of being merged into it, so the
        // single written entry is all that is left.
        var only = Assert.Single(read.Run.bossDifficulty);
        Assert.Equal((0f, 1f, 3f, 1f), (only.fromProgress, only.health, only.damage, only.cooldown));
        Assert.Equal(120f, read.Boss.meleeDamage);
        Assert.Equal(3000f, read.Boss.maxHealth);
        Assert.Equal(GameTuning.Defaults.MiniBoss.meleeDamage, read.MiniBoss.meleeDamage);
        Assert.NotEqual(TuningFiles.DefaultHash, TuningFiles.Hash(read));
    }

    /// <summary>
    /// Each row holds a file name, its text and the start of the expected message. Some messages
    /// stop early, after "not JSON (" or a first field name, because the test compares only the
    /// beginning; the parser's own wording and the full field list can change without breaking a
    /// row.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "run.json", """{ "forwardSpeed": "fast" }""", "run.json: forwardSpeed must be a number from 0 to 1000000; found \"fast\"" },
        { "run.json", """{ "maxSoldiers": 65 }""", "run.json: maxSoldiers must be a whole number from 1 to 64; found 65" },
        { "run.json", """{ "maxSoldiers": 2.5 }""", "run.json: maxSoldiers must be a whole number from 1 to 64; found 2.5" },
        { "run.json", """{ "greenHealth": -5 }""", "run.json: greenHealth must be a number from 0.01 to 1000000; found -5" },
        { "run.json", """{ "forwardSpeed": 1e300 }""", "run.json: forwardSpeed must be a number from 0 to 1000000; found 1e300" },
        { "run.json", """{ "tireStages": [] }""", "run.json: tireStages must be a list of 1 to 1000 entries; found []" },
        { "run.json", """{ "tireStages": [ { "progress": 1.5 } ] }""", "run.json: tireStages[0].progress must be a number from 0 to 1; found 1.5" },
        { "run.json", """{ "waves": [ { "pattern": "Spiral" } ] }""", "run.json: waves[0].pattern must be one of Wedge, Clusters, Arc, SparseFront; found \"Spiral\"" },
        { "run.json", """{ "forwardSped": 3 }""", "run.json: forwardSped is not a field here; the fields are forwardSpeed," },
        { "run.json", """{ "forwardSpeed": 3, }""", "run.json: not JSON (" },
        { "run.json", """[ 3 ]""", "run.json: must hold one JSON object of the record's fields" },
        { "boss.json", """{ "role": "Standard" }""", "boss.json: role must be Boss in this file; found \"Standard\"" },
        { "economy.json", """{ "revenueBasisPointsPerPip": 0 }""", "economy.json: revenueBasisPointsPerPip must be a whole number from 1 to 10000; found 0" },
        { "runs.json", "{}", "runs.json: not a tuning file; the files are run.json, level-two.json," },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedNamingTheFileTheFieldAndWhatItAccepts(string file, string text, string message)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), text);

        var refused = Assert.Throws<TuningFileException>(() => TuningFiles.Read(folder));

        // Each message starts with the file name, so combining it with the folder gives the full
        // path followed by the complaint, which is how the exception text must begin.
        Assert.StartsWith(Path.Combine(folder, message), refused.Message);
    }

    [Fact]
    public void EveryTuningRecordIsReadOnlyOnceBuilt()
    {
        var mutable = new List<string>();
        // Covers GameTuning itself and the types of its direct properties; types nested deeper are
        // not walked. Distinct keeps a type used by two properties from being reported twice.
        foreach (var record in typeof(GameTuning).GetProperties().Select(property => property.PropertyType).Prepend(typeof(GameTuning)).Distinct())
        {
            mutable.AddRange(record.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(field => !field.IsInitOnly)
                .Select(field => $"{record.Name}.{field.Name}"));
            // An init accessor also appears as a public setter in reflection. What sets it apart
            // is the IsExternalInit modifier on its return parameter, so only setters without that
            // modifier count as mutable.
            mutable.AddRange(record.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(property => property.SetMethod is { IsPublic: true } setter
                    && !setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)))
                .Select(property => $"{record.Name}.{property.Name}"));
            // An array's elements can be replaced even when its property is init-only, so an array
            // property counts as mutable whatever its accessors.
            mutable.AddRange(record.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(property => property.PropertyType.IsArray)
                .Select(property => $"{record.Name}.{property.Name} (an array)"));
        }

        // Names are gathered first and asserted once, so a failure lists every offending member
        // together.
        Assert.True(mutable.Count == 0, "tuning members that can change mid-run: " + string.Join(", ", mutable));
    }

    [Fact]
    public void ARecordingCarriesItsTuningAndPlaysOnlyUnderTheSame()
    {
        var tuned = new GameTuning { Run = new RunSettings { waveSpawnZ = 70f } };
        var scene = new GameScene(new MemorySettingsStore());
        var (_, recorder) = GameReplay.OpenRecording(scene, new RunStart(Play: true) { Seed = 3, Assembly = RunOptions.Game with { Tuning = tuned } });
        new FrameDriver(scene) { Tape = recorder }.RunFrames(5);

        // The recording goes through its text form, so the hash checked below is one that was
        // written out and parsed, not one still held by the recorder.
        var text = new StringWriter();
        recorder.Finish("five frames").Write(text);
        var recording = RunRecording.Read(new StringReader(text.ToString()));

        Assert.Equal(TuningFiles.Hash(tuned), recording.Header.Tuning);
        // This tuning is a separate object with equal values. Accepting it shows that the match is
        // by content and not by reference.
        Assert.Null(GameReplay.TuningMismatch(recording, new GameTuning { Run = new RunSettings { waveSpawnZ = 70f } }));
        Assert.Contains($"recorded under tuning {TuningFiles.Hash(tuned)}, not {TuningFiles.DefaultHash}", GameReplay.TuningMismatch(recording, GameTuning.Defaults));

        // Recordings made before tuning files have no hash: they play as the shipped tuning, and only so.
        var golden = RunRecording.Load(Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(1)));
        Assert.Null(golden.Header.Tuning);
        Assert.Null(GameReplay.TuningMismatch(golden, GameTuning.Defaults));
        Assert.Contains("the game's own tuning", GameReplay.TuningMismatch(golden, tuned));
    }
}
