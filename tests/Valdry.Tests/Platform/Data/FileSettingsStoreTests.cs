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
        Assert.Equal(values, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)));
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
        File.WriteAllText(path, text);
        var store = Open(path);
        Assert.Empty(messages);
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
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(messages));

        // The fresh store saves normally; a second bad file in the same second gets a name of its own.
        store.SetString("a", "b");
        store.Save();
        Assert.Equal("b", Open(path).GetString("a"));
        File.WriteAllText(path, text);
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
        Directory.CreateDirectory(path + ".tmp");
        store.SetString("coins", "2");
        store.Save();
        Assert.Contains("could not be saved", Assert.Single(messages));
        Assert.Equal("1", new FileSettingsStore(path).GetString("coins"));
        Assert.Equal("2", store.GetString("coins"));

        Directory.Delete(path + ".tmp");
        store.Save();
        Assert.Equal("2", new FileSettingsStore(path).GetString("coins"));
        Assert.Single(messages);
    }

    [Fact]
    public void TheFolderIsFlushedWhereTheSystemAllowsIt() =>
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), DirectorySync.Flush(folder.FullPath));

    /// <summary>Four stores side by side, each rewritten by a writer process that is killed at a random moment
    /// fifty times over: every kill leaves a store that loads cleanly, holds a whole generation and never
    /// goes back to an older one.</summary>
    [Fact]
    public async Task AWriterKilledMidSaveNeverLeavesAStoreThatFailsToLoad()
    {
        const int Stores = 4;
        const int KillsPerStore = 50;
        await Task.WhenAll(Enumerable.Range(0, Stores).Select(lane =>
            Task.Run(() => KillWriterRepeatedly(folder[$"lane{lane}/settings.json"], KillsPerStore, new Random(lane)))));
    }

    private static void KillWriterRepeatedly(string path, int kills, Random random)
    {
        long previous = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using (var writer = Process.Start(WriterStart(path))!)
            {
                Assert.Equal("writing", writer.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 12));
                writer.Kill();
                writer.WaitForExit();
            }

            var trouble = new List<string>();
            var store = new FileSettingsStore(path, trouble.Add);
            Assert.Empty(trouble);
            var generation = long.Parse(store.GetString(StorePayload.GenerationKey), CultureInfo.InvariantCulture);
            Assert.True(generation > previous, $"generation {generation} after {previous}");
            Assert.Equal(StorePayload.For(generation), store.GetString(StorePayload.PayloadKey));
            previous = generation;
        }

        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), name => name.Contains("unreadable"));
    }

    private static ProcessStartInfo WriterStart(string storePath)
    {
        // The writer runs on the same dotnet host as these tests.
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH")
            ?? (Path.GetFileNameWithoutExtension(System.Environment.ProcessPath) == "dotnet" ? System.Environment.ProcessPath! : "dotnet");
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Valdry.StoreWriter.dll"));
        start.ArgumentList.Add(storePath);
        return start;
    }
}
