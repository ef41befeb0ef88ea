/*
 * Checks the JSON file store against reloads, hand edits, damaged content, failed writes and
 * killed writers. Most tests put something at the store's path, open it through Open, and compare
 * the store, the folder and the collected messages. Content that cannot be used must be moved
 * aside whole, with one message, and the store must start empty and still save. Saves go through a
 * temporary file named after the process, which is why the tests can block a write by putting a
 * folder there and can look for leftovers. The last group runs a separate writer process and kills
 * it during its work.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Valdry.Platform;
using Valdry.StoreWriter;

namespace Valdry.Tests.Platform.Data;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    /// <summary>
    /// Filled by stores made through Open. xUnit creates a new instance for each test, so the list
    /// and the folder start empty each time.
    /// </summary>
    private readonly List<string> messages = new();

    public void Dispose() => folder.Dispose();

    private FileSettingsStore Open(string path) => new(path, messages.Add);

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        var path = folder["profile/config/settings.json"];
        var values = new Dictionary<string, string>
        {
            ["Valdry.MetaProgression.v1"] = "{\"coins\":12,\"level\":2}",
            ["quotes and slashes"] = "say \"hi\" \\ / \n\ttab",
            ["accents"] = "Améliorer • × …",
            ["empty"] = string.Empty,
        };

        var store = Open(path);
        foreach (var (key, value) in values)
        {
            store.SetString(key, value);
        }

        store.SetString("gone", "soon");
        store.DeleteKey("gone");
        store.Save();

        var reloaded = Open(path);
        foreach (var (key, value) in values)
        {
            Assert.True(reloaded.HasKey(key));
            Assert.Equal(value, reloaded.GetString(key, "missing"));
        }

        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal("fallback", reloaded.GetString("gone", "fallback"));
        // The file must be a plain JSON object of strings that another parser reads to the same
        // pairs, with the deleted key absent.
        Assert.Equal(values, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)));
        // Only the store itself may remain, so the temporary file is gone after a successful save.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Empty(messages);

        reloaded.DeleteKey("empty");
        reloaded.Save();
        Assert.False(Open(path).HasKey("empty"));
    }

    [Theory]
    [InlineData("{}", 0)]
    [InlineData("\uFEFF{\"a\":\"b\"}", 1)]
    [InlineData("\n  { \"a\" : \"b\", \"c\": \"d\" }\n\n", 2)]
    public void HandEditedStoresStillLoad(string text, int keys)
    {
        var path = folder["settings.json"];
        // WriteAllText adds no byte order mark of its own, so the one in the second case comes
        // from the text.
        File.WriteAllText(path, text);
        var store = Open(path);
        Assert.Empty(messages);
        // The keys argument is the number of pairs in the text: from 1 up "a" must be there, from
        // 2 up "c" as well.
        Assert.Equal(keys > 0 ? "b" : "", store.GetString("a"));
        Assert.Equal(keys > 1, store.HasKey("c"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\": \"12\"")]
    [InlineData("null")]
    [InlineData("[\"a\", \"b\"]")]
    [InlineData("\"just text\"")]
    [InlineData("{\"coins\": 12}")]
    [InlineData("{\"coins\": null}")]
    [InlineData("{\"nested\": {\"a\": \"b\"}}")]
    [InlineData("{\"a\": \"b\"} {\"c\": \"d\"}")]
    public void AnUnreadableStoreIsMovedAsideAndTheStoreStartsEmpty(string text)
    {
        var path = folder["settings.json"];
        File.WriteAllText(path, text);

        var store = Open(path);

        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(path));
        var aside = store.SetAsidePath;
        Assert.NotNull(aside);
        Assert.Matches(new Regex(@"settings\.json\.unreadable-\d{8}T\d{6}Z$"), aside);
        // The rejected text is kept unchanged, so its owner can still recover it by hand.
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(messages));

        // The fresh store saves normally; a second bad file in the same second gets a name of its own.
        store.SetString("a", "b");
        store.Save();
        Assert.Equal("b", Open(path).GetString("a"));
        File.WriteAllText(path, text);
        // The same bad content is set aside twice, and both copies must survive, so the second
        // move must not overwrite the first.
        var again = Open(path);
        Assert.NotEqual(aside, again.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(again.SetAsidePath!));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void AFailedSaveKeepsTheOldFileAndRetriesLater()
    {
        var path = folder["settings.json"];
        var store = Open(path);
        store.SetString("coins", "1");
        store.Save();

        // A folder where the temporary file should go makes the next write fail.
        Directory.CreateDirectory(store.TemporaryPath);
        store.SetString("coins", "2");
        store.Save();
        Assert.Contains("could not be saved", Assert.Single(messages));
        // This reader is opened without the recorder, so the message count below covers only the
        // store under test.
        Assert.Equal("1", new FileSettingsStore(path).GetString("coins"));
        Assert.Equal("2", store.GetString("coins"));

        Directory.Delete(store.TemporaryPath);
        // Nothing was set since the failed save, so the store must remember that its changes are
        // still unwritten. Treating them as saved would leave "1" on disk.
        store.Save();
        Assert.Equal("2", new FileSettingsStore(path).GetString("coins"));
        // The retry that works adds no message to the one from the failure.
        Assert.Single(messages);
    }

    public enum Hostile
    {
        InvalidUtf8,
        /// <summary>
        /// Plain ASCII on disk, but the escape names half of a surrogate pair, which is not a valid
        /// character.
        /// </summary>
        EscapedLoneSurrogate,
        OverTheSizeCap,
        /// <summary>
        /// Opening a FIFO for reading normally waits for a writer, so a store that simply opened it
        /// would hang.
        /// </summary>
        Fifo,
        /// <summary>
        /// Reading through the link would never reach an end, so the store has to check the kind of
        /// file, not only its content.
        /// </summary>
        LinkToAnEndlessDevice,
        Folder,
    }

    /// <summary>Whatever lies at the store's path, the store opens at once, starts empty, and keeps the thing
    /// aside under its time-stamped name, as it was: a link stays a link, a FIFO a FIFO.</summary>
    [Theory]
    [InlineData(Hostile.InvalidUtf8, "not UTF-8")]
    [InlineData(Hostile.EscapedLoneSurrogate, "not a JSON object")]
    [InlineData(Hostile.OverTheSizeCap, "larger than 16 MiB")]
    [InlineData(Hostile.Fifo, "not a regular file")]
    [InlineData(Hostile.LinkToAnEndlessDevice, "not a regular file")]
    [InlineData(Hostile.Folder, "a folder")]
    public async Task AHostileStoreIsMovedAsideWithoutBlockingOrReadingItAll(Hostile kind, string reason)
    {
        var path = folder["settings.json"];
        switch (kind)
        {
            case Hostile.InvalidUtf8:
                // The byte 0xE9 starts a three-byte sequence in UTF-8, but a quotation mark
                // follows it, so the text cannot be decoded.
                File.WriteAllBytes(path, [.. "{\"name\":\"caf"u8.ToArray(), 0xE9, .. "\"}"u8.ToArray()]);
                break;
            case Hostile.EscapedLoneSurrogate:
                File.WriteAllText(path, "{\"name\":\"\\ud800\"}");
                break;
            case Hostile.OverTheSizeCap:
                using (var big = File.Create(path))
                {
                    // Sparse: no disk is spent on it.
                    big.SetLength(FileSettingsStore.MaxFileBytes + 1);
                }

                break;
            case Hostile.Fifo:
                MakeFifo(path);
                break;
            case Hostile.LinkToAnEndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        // A store that blocks, or reads for ever, ends the test here instead of hanging the run.
        var store = await Task.Run(() => Open(path)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(store.HasKey("name"));
        Assert.Contains(reason, Assert.Single(messages));
        // Path.Exists also sees folders, which File.Exists would miss in the Folder case.
        Assert.False(Path.Exists(path));
        var aside = new FileInfo(store.SetAsidePath!);
        Assert.Matches(new Regex(@"settings\.json\.unreadable-\d{8}T\d{6}Z$"), aside.FullName);
        switch (kind)
        {
            case Hostile.LinkToAnEndlessDevice:
                // Reading the link's target shows that the link itself was renamed and its
                // contents were not copied.
                Assert.Equal("/dev/zero", aside.LinkTarget);
                break;
            case Hostile.Folder:
                Assert.True(Directory.Exists(aside.FullName));
                break;
            case Hostile.OverTheSizeCap:
                // The full length shows that the file was moved whole, not cut down to the cap.
                Assert.Equal(FileSettingsStore.MaxFileBytes + 1, aside.Length);
                break;
            default:
                Assert.True(aside.Exists);
                break;
        }

        store.SetString("name", "café");
        store.Save();
        Assert.Equal("café", Open(path).GetString("name"));
    }

    [Fact]
    public void AStoreOfExactlyTheSizeCapStillLoads()
    {
        var path = folder["settings.json"];
        var head = "{\"a\":\"";
        var tail = "\"}";
        // Each character here is one byte, so the file ends exactly on the cap: with 16 MiB, 6
        // bytes of head and 2 of tail leave 16,777,208 for the value. One byte more is the case
        // rejected above.
        File.WriteAllText(path, head + new string('x', (int)FileSettingsStore.MaxFileBytes - head.Length - tail.Length) + tail);

        var store = Open(path);

        Assert.Empty(messages);
        Assert.Equal(FileSettingsStore.MaxFileBytes - head.Length - tail.Length, store.GetString("a").Length);
    }

    [Fact]
    public void TemporaryFilesAreEachProcesssOwnAndADeadProcesssAreRemoved()
    {
        var path = folder["settings.json"];
        var store = Open(path);
        Assert.Equal($"{path}.{System.Environment.ProcessId}.tmp", store.TemporaryPath);

        // Running a command that ends at once yields the id of a process that is no longer alive,
        // to build a believable leftover name.
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        var stale = $"{path}.{ended.Id}.tmp";
        // There is no process id in this name, so the cleanup must leave it alone.
        var notOurs = $"{path}.backup.tmp";
        File.WriteAllText(stale, "half a save");
        File.WriteAllText(notOurs, "someone else's");
        File.WriteAllText(store.TemporaryPath, "this process's own");

        // Opening alone does the cleanup; no save is needed.
        Open(path);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(notOurs));
        Assert.True(File.Exists(store.TemporaryPath));
    }

    [Fact]
    public void TheFolderIsFlushedWhereTheSystemAllowsIt() =>
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), DirectorySync.Flush(folder.FullPath));

    /// <summary>Four stores side by side, each rewritten by a writer process that is killed at a random moment
    /// fifty times over (<see cref="KillsVariable"/> sets the total, e.g. 1000 for a long soak): every kill leaves
    /// a store that loads cleanly, holds a whole generation, at least the one last acknowledged, and never goes
    /// back to an older one.</summary>
    [Fact]
    public async Task AWriterKilledMidSaveNeverLeavesAStoreThatFailsToLoad()
    {
        const int Stores = 4;
        // Only plain digits above zero are accepted; an unset variable or any other text gives
        // 200, which is fifty for each store.
        var kills = int.TryParse(System.Environment.GetEnvironmentVariable(KillsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var asked) && asked > 0
            ? asked
            : 200;
        // The division spreads the remainder over the first lanes: 10 kills give 3, 3, 2 and 2.
        // Each lane has its own folder and a random seed equal to its number, so its sequence of
        // delays repeats from run to run.
        await Task.WhenAll(Enumerable.Range(0, Stores).Select(lane =>
            Task.Run(() => KillWriterRepeatedly(folder[$"lane{lane}/settings.json"], (kills + Stores - 1 - lane) / Stores, new Random(lane)))));
    }

    public const string KillsVariable = "VALDRY_STORE_KILLS";

    private static void KillWriterRepeatedly(string path, int kills, Random random)
    {
        // Holds the generation found after the last kill. Each round must go beyond it, so a store
        // that falls back or stands still fails.
        long previous = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using (var writer = Process.Start(WriterStart(path))!)
            {
                // Waits until the writer reports that it has started writing. The check below
                // relies on a newer generation being on disk by then, even when the delay is zero.
                Assert.Equal("writing", writer.StandardOutput.ReadLine());
                // The upper bound is exclusive, so the kill comes 0 to 11 ms later, at varying
                // points of a save.
                Thread.Sleep(random.Next(0, 12));
                writer.Kill();
                // The writer must be gone before the store is opened, or it could still change the
                // file, and its temporary file would belong to a living process.
                writer.WaitForExit();
            }

            var trouble = new List<string>();
            var store = new FileSettingsStore(path, trouble.Add);
            Assert.Empty(trouble);
            var generation = long.Parse(store.GetString(StorePayload.GenerationKey), CultureInfo.InvariantCulture);
            Assert.True(generation > previous, $"generation {generation} after {previous}");
            // The payload is computed again from the generation, so a mix of two saves would not
            // match.
            Assert.Equal(StorePayload.For(generation), store.GetString(StorePayload.PayloadKey));
            previous = generation;
        }

        // Nothing moved aside, and the killed writers' half-written temporary files are cleared by the next open.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // A failed mkfifo would leave nothing at the path, and the store would open as if new, so
        // it is caught here.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static ProcessStartInfo WriterStart(string storePath)
    {
        // The writer runs on the same dotnet host as these tests.
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH")
            ?? (Path.GetFileNameWithoutExtension(System.Environment.ProcessPath) == "dotnet" ? System.Environment.ProcessPath! : "dotnet");
        // Output is redirected because the caller waits for the writer's first line.
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        // The writer's assembly is expected beside the test assembly, so it has to be built into
        // the same output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Valdry.StoreWriter.dll"));
        start.ArgumentList.Add(storePath);
        return start;
    }
}
