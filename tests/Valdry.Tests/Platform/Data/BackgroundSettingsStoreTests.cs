using Valdry.Platform;

namespace Valdry.Tests.Platform.Data;

[Collection(AllocationCollection.Name)]
public sealed class BackgroundSettingsStoreTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    private string File => folder["settings.json"];

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ManySavesEndOnDiskAsTheLastOneOnceFlushed()
    {
        using (var store = new BackgroundSettingsStore(new FileSettingsStore(File)))
        {
            for (var i = 0; i < 500; i++)
            {
                store.SetString("coins", i.ToString());
                store.Save();
            }

            store.SetString("level", "2");
            store.Save();
            store.Flush();
            var reread = new FileSettingsStore(File);
            Assert.Equal("499", reread.GetString("coins"));
            Assert.Equal("2", reread.GetString("level"));

            store.DeleteKey("level");
            store.Save();
        }

        // Disposing flushes what was still on its way.
        var last = new FileSettingsStore(File);
        Assert.False(last.HasKey("level"));
        Assert.Equal("499", last.GetString("coins"));
    }

    [Fact]
    public void ItStartsWithWhatTheFileHeldAndServesReadsFromMemory()
    {
        var seed = new FileSettingsStore(File);
        seed.SetString("name", "café");
        seed.Save();

        using var store = new BackgroundSettingsStore(new FileSettingsStore(File));
        Assert.Equal("café", store.GetString("name"));
        store.SetString("name", "bar");
        Assert.Equal("bar", store.GetString("name"));
    }

    [Fact]
    public void ASaveOnTheFrameAllocatesNothing()
    {
        using var store = new BackgroundSettingsStore(new FileSettingsStore(File));
        string[] texts = ["{\"coins\":1}", "{\"coins\":2}"];
        var allocated = Allocations.Steady(50, 200, i =>
        {
            store.SetString("record", texts[i % 2]);
            store.Save();
        });

        Assert.Equal(0L, allocated);
        store.Flush();
    }
}
