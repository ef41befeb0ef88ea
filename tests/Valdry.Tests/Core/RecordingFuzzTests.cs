/*
 * Damages copies of two recordings at random and counts what loading and replaying them does.
 * Mutate makes each copy, the case writes it to a temporary file, and a task loads and plays it
 * while the case waits with a time limit. A case ends in one of three counters, refused, matched
 * or differed, or adds a message to the crash queue. Cases run in parallel, so the counters change
 * through Interlocked and the queue is a concurrent one.
 */
using System.Collections.Concurrent;
using System.Text;
using Valdry.Core;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Xunit.Abstractions;

namespace Valdry.Tests.Core;

/// <summary>
/// Thousands of randomly damaged copies of the golden recordings, read from a file and, when the reader takes them,
/// played out: each must be refused with a <see cref="FormatException"/> or play to a verdict, never throw anything
/// else nor run on. Kept out of the default run; set <see cref="MutationsVariable"/> to the number of copies:
/// <code>VALDRY_REPLAY_FUZZ=3000 dotnet test tests/Valdry.Tests -c Release --filter FullyQualifiedName~RecordingFuzzTests</code>
/// </summary>
public sealed class RecordingFuzzTests(ITestOutputHelper output)
{
    public const string MutationsVariable = "VALDRY_REPLAY_FUZZ";

    /// <summary>
    /// Digits, signs and JSON punctuation, likelier than random bytes to leave a line that still
    /// parses but says something else.
    /// </summary>
    private static readonly byte[] Interesting = "0123456789abcdef-+.e\"{}[],:\n"u8.ToArray();

    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Numbers at or past the limits of their types, 1e39 being above the largest float and the
    /// twenty-digit one above 64 bits, then values of the wrong JSON type.
    /// </summary>
    private static readonly string[] Extremes = ["2147483647", "-2147483648", "-1", "0", "1e39", "-1e39", "99999999999999999999", "1.5", "\"x\"", "null", "[]"];

    [FuzzFact]
    public void NoDamagedRecordingCrashesTheReaderOrTheReplayOrRunsOn()
    {
        var count = int.Parse(Environment.GetEnvironmentVariable(MutationsVariable)!);
        var goldens = new[] { 1, 2 }.Select(level => File.ReadAllBytes(Path.Combine(ReplayScripts.Folder, ReplayScripts.GoldenName(level)))).ToArray();
        var folder = Directory.CreateTempSubdirectory("valdry-fuzz-").FullName;
        var crashes = new ConcurrentQueue<string>();
        int refused = 0, matched = 0, differed = 0, hangs = 0;
        try
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
            {
                // The case number is the seed and also picks the recording, so a reported mutation
                // can be made again; odd numbers damage level two.
                var random = new Random(i);
                var bytes = Mutate(goldens[i % 2], random);
                var path = Path.Combine(folder, $"{i}.jsonl");
                File.WriteAllBytes(path, bytes);
                // Played in a task so that the wait can give up; a task past the limit is not
                // stopped, just left behind.
                var play = Task.Run(() =>
                {
                    RunRecording recording;
                    try
                    {
                        recording = RunRecording.Load(path);
                    }
                    catch (FormatException)
                    {
                        // The one accepted refusal: an exception of another type leaves the task
                        // and reaches Wait wrapped in an AggregateException.
                        return "refused";
                    }

                    var (scene, _, replayer) = GameReplay.OpenReplay(recording);
                    replayer.PlayOut(new FrameDriver(scene));
                    return replayer.Matched ? "matched" : "differed";
                });
                try
                {
                    if (!play.Wait(HangLimit))
                    {
                        Interlocked.Increment(ref hangs);
                        // Queued with the crashes so that a hang fails the test; the summary takes
                        // the hangs off again.
                        crashes.Enqueue($"mutation {i} ran past {HangLimit.TotalSeconds} s");
                        return;
                    }
                }
                catch (AggregateException crash)
                {
                    crashes.Enqueue($"mutation {i}: {crash.InnerException}");
                    return;
                }
                finally
                {
                    File.Delete(path);
                }

                _ = play.Result switch
                {
                    "refused" => Interlocked.Increment(ref refused),
                    "matched" => Interlocked.Increment(ref matched),
                    _ => Interlocked.Increment(ref differed),
                };
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        output.WriteLine($"{count} damaged recordings: {refused} refused, {matched} replayed the same, {differed} replayed differently, {crashes.Count - hangs} crashes, {hangs} hangs");
        Assert.True(crashes.IsEmpty, string.Join('\n', crashes.Take(10)));
        // Crashes and hangs return before the counters, so the sum equals count when each case
        // reached a verdict.
        Assert.Equal(count, refused + matched + differed);
    }

    /// <summary>One to three damages of the kinds a disk, a copy or a hand edit makes.</summary>
    private static byte[] Mutate(byte[] golden, Random random)
    {
        // A copy, because the golden bytes are shared by the parallel cases.
        var bytes = new List<byte>(golden);
        // Stops early once the list is empty, as no index is left to damage.
        for (var damages = random.Next(1, 4); damages > 0 && bytes.Count > 0; damages--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 2:
                    // Removes 1 to 39 bytes, cut short at the end: with 5 left, 20 becomes 5.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 40), bytes.Count - at));
                    break;
                case 3:
                    bytes.InsertRange(at, bytes.GetRange(at, Math.Min(random.Next(1, 40), bytes.Count - at)));
                    break;
                case 4:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5:
                    bytes = ReplaceNumber(bytes, at, random);
                    break;
                default:
                    bytes = SwapLines(bytes, random);
                    break;
            }
        }

        return [.. bytes];
    }

    private static List<byte> ReplaceNumber(List<byte> bytes, int at, Random random)
    {
        // Searches from the given index onward, so a minus sign before the digit stays, and a
        // start inside a number replaces its tail: 128 hit at the 2 becomes 1 followed by the new
        // value.
        var start = bytes.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
        {
            return bytes;
        }

        var end = bytes.FindIndex(start, b => b is not (>= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'-'));
        end = end < 0 ? bytes.Count : end;
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.ASCII.GetBytes(Extremes[random.Next(Extremes.Length)]));
        return bytes;
    }

    private static List<byte> SwapLines(List<byte> bytes, Random random)
    {
        // Bytes that an earlier damage made invalid as UTF-8 turn into replacement characters
        // here, a further change to the copy.
        var lines = Encoding.UTF8.GetString([.. bytes]).Split('\n').ToList();
        // Both may pick the same line, which leaves the order as it was; such a copy can still
        // replay the same.
        int a = random.Next(lines.Count), b = random.Next(lines.Count);
        (lines[a], lines[b]) = (lines[b], lines[a]);
        return [.. Encoding.UTF8.GetBytes(string.Join('\n', lines))];
    }
}
