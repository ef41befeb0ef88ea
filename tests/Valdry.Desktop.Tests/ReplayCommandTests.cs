/*
 * Starts the game as a separate process with replay and record options and judges it by exit code,
 * output and error text. Exit code 0 means the replay reached the recorded state, 1 that it
 * differed, and 2 that the options or the recording could not be used. The golden recordings
 * beside the test assembly are replayed as they are, and the one of level 1 is also the source of
 * the damaged copies.
 */
using System.Diagnostics;

namespace Valdry.Desktop.Tests;

public sealed class ReplayCommandTests
{
    private static string Golden(int level) => Path.Combine(AppContext.BaseDirectory, "Replays", $"level-{level}.jsonl");

    [Fact]
    public async Task TheGoldenRecordingsOfBothLevelsReplayToTheSameStateInAWindowAndHeadless()
    {
        // Four games run at once, one per level and mode, and each asks for its own data folder so
        // that they do not meet over settings or a lock file.
        var runs = new[] { 1, 2 }.SelectMany(level => new[]
        {
            Task.Run(() => (level, window: true, result: DesktopProcess.Run("--replay", Golden(level), "--data-dir", DesktopProcess.TemporaryDataFolder()))),
            Task.Run(() => (level, window: false, result: DesktopProcess.Run("--headless", "--replay", Golden(level), "--data-dir", DesktopProcess.TemporaryDataFolder()))),
        }).ToArray();
        foreach (var (level, window, result) in await Task.WhenAll(runs))
        {
            // The expected hash comes from the recording's last line: the 16 characters after
            // "hash":". A line ending in "hash":"0123456789abcdef"} gives 0123456789abcdef; a last
            // line without that field throws here.
            var hash = File.ReadLines(Golden(level)).Last().Split("\"hash\":\"")[1][..16];
            Assert.True(result.ExitCode == 0, $"level {level}, window {window}: {result.Output}{result.Error}");
            Assert.Contains($"the same state at all", result.Output);
            Assert.Contains($"(hash {hash})", result.Output);
            Assert.Contains($"level {level}", result.Output);
        }
    }

    [Fact]
    public void ARecordedRunReplaysAndOneWithAnotherSeedIsCaughtAtItsFirstSecond()
    {
        var data = DesktopProcess.TemporaryDataFolder();
        var file = Path.Combine(data, "run.jsonl");
        var recorded = DesktopProcess.Run("--headless", "--play", "--seconds", "5", "--seed", "41", "--record", file, "--data-dir", data);
        Assert.True(recorded.ExitCode == 0, recorded.Error);
        // Five seconds at 60 frames a second make the 300 frames.
        Assert.Contains("recorded 300 frames and ", recorded.Output);
        Assert.StartsWith("{\"format\":\"valdry-replay\",\"version\":1,\"level\":1,\"seed\":41,\"play\":true,", File.ReadLines(file).First());

        // This folder is only named, not created, so its absence afterwards shows that a replay
        // writes no player data.
        var untouched = Path.Combine(data, "never-made");
        var replayed = DesktopProcess.Run("--headless", "--replay", file, "--data-dir", untouched);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
        Assert.False(Directory.Exists(untouched));

        var lines = File.ReadAllLines(file);
        // Only the seed in the header changes; the frames and the states recorded under seed 41
        // stay, so the replay has to drift away from them. If the header's text did not match,
        // nothing would be replaced and the exit code below would be 0.
        lines[0] = lines[0].Replace("\"seed\":41", "\"seed\":42", StringComparison.Ordinal);
        File.WriteAllLines(file, lines);
        var changed = DesktopProcess.Run("--headless", "--replay", file, "--data-dir", data);
        Assert.Equal(1, changed.ExitCode);
        Assert.Contains("differs at second 1 (frame ", changed.Output);
        Assert.Contains("enemies", changed.Output);
    }

    /// <summary>
    /// Each row pairs a command line with text its error must contain. The line is split at single
    /// spaces, so no argument in a row may hold a space itself.
    /// </summary>
    [Theory]
    [InlineData("--replay missing.jsonl --headless", "cannot replay missing.jsonl")]
    [InlineData("--replay x.jsonl --play", "--replay")]
    [InlineData("--replay x.jsonl --record y.jsonl", "--replay")]
    [InlineData("--replay x.jsonl --seed 3", "--replay")]
    [InlineData("--record y.jsonl --preview demo", "--preview")]
    [InlineData("--seed many", "--seed")]
    [InlineData("--record y.jsonl --update-origin http://127.0.0.1:9 --update-certificate c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00", "--update-origin")]
    [InlineData("--headless --record y.jsonl", "--seconds")]
    public void ReplayOptionsThatCannotWorkExitTwoWithAMessage(string arguments, string mentioned)
    {
        var result = DesktopProcess.Run([.. arguments.Split(' '), "--data-dir", DesktopProcess.TemporaryDataFolder()]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(mentioned, result.Error);
    }

    [Theory]
    [InlineData("hash", "line 7: \"run\" is not 16 hexadecimal digits")]
    [InlineData("huge numbers", "line 2: \"mouse\"")]
    [InlineData("huge step", "line 2: a frame step")]
    [InlineData("header alone", "line 2: the recording ends before its end line")]
    [InlineData("cut", "line 31: the recording ends before its end line")]
    [InlineData("absurd n", "line 31: the end line counts 1243 frames")]
    [InlineData("long line", "line 1: longer than")]
    [InlineData("fifo", "empty, or not a regular file")]
    public void ADamagedRecordingExitsTwoNamingWhatIsWrongAndPlaysNothing(string damage, string expected)
    {
        var data = DesktopProcess.TemporaryDataFolder();
        var file = Path.Combine(data, "damaged.jsonl");
        var lines = File.ReadAllLines(Golden(1));
        switch (damage)
        {
            // One digit too many: 17 instead of 16.
            case "hash": lines[6] = lines[6].Replace("\"run\":\"43e8b14f8fd911c3\"", "\"run\":\"43e8b14f8fd911c30\""); break;
            // 1e39 is a well-formed JSON number but lies above the largest float, about 3.4e38.
            // The frame step below uses the same value.
            case "huge numbers": lines[1] = lines[1].Replace("\"mouse\":[0,0]", "\"mouse\":[1e39,1e39]"); break;
            case "huge step": lines[1] = lines[1].Replace("\"dt\":0.016666668", "\"dt\":1e39"); break;
            case "header alone": lines = lines[..1]; break;
            case "cut": lines = lines[..^1]; break;
            case "absurd n": lines[5] = lines[5].Replace("\"n\":374", "\"n\":2000000000"); break;
            case "long line": lines[0] = lines[0].Replace("\"progression\":\"\"", $"\"progression\":\"{new string('1', 2 * 1024 * 1024)}\""); break;
        }

        // Opening a named pipe that nobody writes to normally blocks, so the game has to refuse it
        // by its kind. The pipe must exist before the game starts, hence the wait.
        if (damage == "fifo")
        {
            using var mkfifo = Process.Start("mkfifo", [file])!;
            mkfifo.WaitForExit();
        }
        else
        {
            File.WriteAllLines(file, lines);
        }

        var result = DesktopProcess.Run("--headless", "--replay", file, "--data-dir", Path.Combine(data, "never-made"));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"cannot replay {file}: {expected}", result.Error);
        Assert.Equal("", result.Output);
        Assert.False(Directory.Exists(Path.Combine(data, "never-made")));
    }
}
