using System.Text.RegularExpressions;
using Valdry.Core;

namespace Valdry.Tests.Core;

/// <summary>Damaged copies of a golden recording: each is refused with its line named, none crashes the reader.</summary>
public sealed class RecordingReaderTests
{
    /// <summary>
    /// Read once and shared by the tests here, so it must stay unchanged: Edit and Move alter the
    /// list they are given, which is why callers pass a copy. The table's indices and literal
    /// values depend on this exact recording and must be revised when it is recorded again.
    /// </summary>
    private static readonly string[] GoldenLines = File.ReadAllLines(Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(1)));

    /// <summary>Each damage: a name, what it does to the golden lines, and what the refusal must say.</summary>
    private static readonly Dictionary<string, (Func<List<string>, List<string>> Damage, string Expected)> Damages = new()
    {
        ["a hash part of 17 digits"] = (lines => Edit(lines, 6, "\"run\":\"43e8b14f8fd911c3\"", "\"run\":\"43e8b14f8fd911c30\""), "line 7: \"run\" is not 16 hexadecimal digits"),
        ["a hash part of 20 digits"] = (lines => Edit(lines, 30, "\"hash\":\"", "\"hash\":\"ffff"), "line 31:"),
        ["a mouse beyond float range"] = (lines => Edit(lines, 1, "\"mouse\":[0,0]", "\"mouse\":[1e39,1e39]"), "line 2: \"mouse\""),
        ["a touch beyond float range"] = (lines => Edit(lines, 1, "\"mouse\":[0,0]", "\"mouse\":[0,0],\"touch\":[-1e39,0]"), "line 2: \"touch\""),
        ["a stick leaning past its end"] = (lines => Edit(lines, 1, "\"mouse\":[0,0]", "\"mouse\":[0,0],\"stick\":[2,0]"), "line 2: \"stick\""),
        ["a step beyond float range"] = (lines => Edit(lines, 1, "\"dt\":0.016666668", "\"dt\":1e39"), "line 2: a frame step"),
        ["a negative step"] = (lines => Edit(lines, 1, "\"dt\":0.016666668", "\"dt\":-0.5"), "line 2: a frame step"),
        ["a screen side too large"] = (lines => Edit(lines, 1, "\"screen\":[540,960]", "\"screen\":[540,99999]"), "line 2: a screen side"),
        ["the header alone"] = (lines => lines.Take(1).ToList(), "line 2: the recording ends before its end line"),
        ["a recording cut before its end line"] = (lines => lines.SkipLast(1).ToList(), "line 31: the recording ends before its end line"),
        ["an absurd frame count"] = (lines => Edit(lines, 5, "\"n\":374", "\"n\":2000000000"), "line 31: the end line counts 1243 frames, the recording holds 2000000869"),
        ["a frame count past what any count holds"] = (lines => Edit(lines, 4, "\"n\":23", "\"n\":2147483647"), "line 5: more frames"),
        ["level 0"] = (lines => Edit(lines, 0, "\"level\":1", "\"level\":0"), "line 1: level 0"),
        ["level 3"] = (lines => Edit(lines, 0, "\"level\":1", "\"level\":3"), "line 1: level 3"),
        ["level -1"] = (lines => Edit(lines, 0, "\"level\":1", "\"level\":-1"), "line 1: level -1"),
        ["a key named by a number"] = (lines => Edit(lines, 1, "[\"Down\"]", "[\"40\"]"), "line 2: an unknown key \"40\""),
        ["a key named by a negative number"] = (lines => Edit(lines, 1, "[\"Down\"]", "[\"-1\"]"), "line 2: an unknown key \"-1\""),
        ["a key in the wrong case"] = (lines => Edit(lines, 1, "[\"Down\"]", "[\"down\"]"), "line 2: an unknown key"),
        ["a gamepad button named by a number"] = (lines => Edit(lines, 1, "\"mouse\":[0,0]", "\"mouse\":[0,0],\"pad\":[\"3\"]"), "line 2: an unknown gamepad button"),
        ["a sync point past the frames"] = (lines => Move(lines, 6, 1), "line 2: a sync point at frame 62, out of frame order"),
        ["a line after the end line"] = (lines => [.. lines, lines[1]], "line 32: a line after the end line"),
        ["a line longer than any the game writes"] = (lines => Edit(lines, 0, "\"progression\":\"\"", $"\"progression\":\"{new string('x', RunRecording.MaxLineLength)}\""), "line 1: longer than"),
        ["a cut line"] = (lines => Edit(lines, 3, "\"mouse\":[0,0]}", "\"mouse\":[0,"), "line 4:"),
        ["a frame count written as a fraction"] = (lines => Edit(lines, 5, "\"n\":374", "\"n\":3.5"), "line 6:"),
    };

    /// <summary>
    /// Only the names go to xUnit, because strings can be serialized and shown per case, while the
    /// delegates in the table cannot.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void ADamagedRecordingIsRefusedNamingItsLine(string damage)
    {
        var (change, expected) = Damages[damage];
        // The spread builds a new list for each case, so one damage cannot leak into the next.
        var text = string.Join('\n', change([.. GoldenLines]));

        var problem = Assert.Throws<FormatException>(() => RunRecording.Read(new StringReader(text)));
        Assert.Contains(expected, problem.Message);
    }

    /// <summary>
    /// The control for the damage cases: the same lines, joined the same way, must read without an
    /// exception, so a refusal above comes from the damage and not from the joining. The end line's
    /// frame number must also equal the sum of the frame counts.
    /// </summary>
    [Fact]
    public void TheGoldenLinesThemselvesRead()
    {
        var recording = RunRecording.Read(new StringReader(string.Join('\n', GoldenLines)));
        Assert.Equal(recording.FrameCount, recording.End!.Value.Frame);
    }

    /// <summary>
    /// Device files exist but are not regular files. Reading /dev/zero yields zero bytes without
    /// end and no line break, so Load has to refuse it before looking for a first line.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "empty, or not a regular file")]
    [InlineData("/dev/null", "empty, or not a regular file")]
    public void OnlyARegularFileIsRead(string path, string expected)
    {
        var problem = Assert.Throws<FormatException>(() => RunRecording.Load(path));
        Assert.Contains(expected, problem.Message);
    }

    [Fact]
    public void AFileOverTheCapIsNotRead()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("valdry-recording-").FullName, "big.jsonl");
        try
        {
            // SetLength gives the file its size without writing 64 MiB of content. The stream is
            // closed before Load opens the path, so the refusal is about size and not about a file
            // still in use.
            using (var file = new FileStream(path, FileMode.CreateNew))
            {
                file.SetLength(RunRecording.MaxFileBytes + 1);
            }

            var problem = Assert.Throws<FormatException>(() => RunRecording.Load(path));
            Assert.Contains("larger than 64 MiB", problem.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// Replaces the first occurrence only, and asserts beforehand that the text is there; otherwise
    /// a changed golden file would leave the line undamaged. The search text is escaped because it
    /// holds brackets, but the replacement is still a regex replacement pattern, where a dollar
    /// sign would have a special meaning.
    /// </summary>
    private static List<string> Edit(List<string> lines, int index, string from, string to)
    {
        Assert.Contains(from, lines[index]);
        lines[index] = new Regex(Regex.Escape(from)).Replace(lines[index], to, 1);
        return lines;
    }

    private static List<string> Move(List<string> lines, int from, int to)
    {
        var line = lines[from];
        lines.RemoveAt(from);
        lines.Insert(to, line);
        return lines;
    }
}
