/*
 * Checks the settings store that answers from memory and writes to disk behind the caller, wrapped
 * around a FileSettingsStore. The tests change values through the background store, force the
 * write with Flush, FlushAll or Dispose, and then open a second FileSettingsStore on the same path
 * to see what reached the disk. Without that step a read could come before the write. Two tests
 * also demand that saving allocates nothing on the calling thread's frame path, and one runs the
 * progression record through three kinds of store.
 */
using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Tests.Platform.Data;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because some tests count allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class BackgroundSettingsStoreTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    /// <summary>
    /// Within this class File means this path and hides System.IO.File.
    /// </summary>
    private string File => folder["settings.json"];

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ALastSaveThatCannotReachTheDiskIsToldAndALaterOneThatCanIsNot()
    {
        var file = new FileSettingsStore(File, _ => { });
        // What a full disk does to the next write: the temporary file cannot be made.
        Directory.CreateDirectory(file.TemporaryPath);
        using var store = new BackgroundSettingsStore(file);
        // Save is not called, so FlushAll must pick up the unsaved change by itself.
        store.SetString("coins", "5000");

        Assert.False(store.FlushAll());

        Directory.Delete(file.TemporaryPath);
        // The value from the failed attempt must still be pending: nothing sets it again before
        // this second try.
        Assert.True(store.FlushAll());
        Assert.Equal("5000", new FileSettingsStore(File).GetString("coins"));
    }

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
            // Saves may still be on their way, so the file can be compared only after this
            // returns.
            store.Flush();
            var reread = new FileSettingsStore(File);
            Assert.Equal("499", reread.GetString("coins"));
            Assert.Equal("2", reread.GetString("level"));

            store.DeleteKey("level");
            // No Flush follows, which leaves the end of the using block to get the deletion onto
            // the disk.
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
        // The new value is visible at once, with no Save in between.
        Assert.Equal("bar", store.GetString("name"));
    }

    [Fact]
    public void ASaveOnTheFrameAllocatesNothing()
    {
        using var store = new BackgroundSettingsStore(new FileSettingsStore(File));
        // Both texts are made before measuring, so the action creates no strings of its own.
        // Alternating them makes neighbouring saves carry different values.
        string[] texts = ["{\"coins\":1}", "{\"coins\":2}"];
        var allocated = Allocations.Steady(50, 200, i =>
        {
            store.SetString("record", texts[i % 2]);
            store.Save();
        });

        Assert.Equal(0L, allocated);
        store.Flush();
    }

    /// <summary>The record goes to every store as characters the caller reuses: each store must keep a copy, read
    /// back exactly, and the background store's file must end as the last save.</summary>
    [Fact]
    public void ARecordSavedFromAReusedBufferReadsBackAsSavedInEveryStore()
    {
        using var background = new BackgroundSettingsStore(new FileSettingsStore(File));
        // The file store gets a path of its own so that it and the background store do not
        // overwrite each other.
        ISettingsStore[] stores = [new MemorySettingsStore(), new FileSettingsStore(folder["plain.json"]), background];
        foreach (var settings in stores)
        {
            var progression = new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(settings, PrefsProgressionStore.Key));
            string? last = null;
            for (var kill = 0; kill < 30; kill++)
            {
                progression.QueueCombatReward(7);
                progression.FlushCombatRewards();
                last = progression.Data.Serialize();
                // Compared after each of the thirty rounds, so a store that kept the shared buffer
                // instead of a copy shows up as soon as the contents differ.
                Assert.Equal(last, settings.GetString(PrefsProgressionStore.Key));
            }

            // Writing the buffer again for another record must not change what was stored.
            new ProgressionSaveData { coins = 1 }.SerializeToBuffer();
            Assert.Equal(last, settings.GetString(PrefsProgressionStore.Key));
            // A fresh progression loads from the store, which proves that the saved text can be
            // parsed as well as compared.
            Assert.Equal(progression.Data.coins, new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(settings, PrefsProgressionStore.Key)).Data.coins);
        }

        background.Flush();
        Assert.Equal(background.GetString(PrefsProgressionStore.Key), new FileSettingsStore(File).GetString(PrefsProgressionStore.Key));
    }

    [Fact]
    public void CreditingAndSavingTheRecordAllocatesNothingOnTheFrame()
    {
        using var store = new BackgroundSettingsStore(new FileSettingsStore(File));
        var progression = new MetaProgression(new MetaProgressionConfig(), new PrefsProgressionStore(store, PrefsProgressionStore.Key));
        var allocated = Allocations.Steady(50, 500, _ =>
        {
            progression.QueueCombatReward(3);
            progression.FlushCombatRewards();
        });

        Assert.Equal(0L, allocated);
        // Flushing stays outside the measured action, since the promise covers only the credit and
        // the save.
        store.Flush();
        Assert.Equal(progression.Data.Serialize(), new FileSettingsStore(File).GetString(PrefsProgressionStore.Key));
    }
}
