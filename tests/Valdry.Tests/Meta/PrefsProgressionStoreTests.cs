/*
 * Checks how PrefsProgressionStore maps a progression record and its backups to keys of a settings
 * store. Save writes the record and flushes at once, whereas Backup only sets a value and relies
 * on the next Save to flush it. The key passed to the constructor is the base of the backup names,
 * so records under different keys stay apart.
 */
using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Tests.Meta;

public class PrefsProgressionStoreTests
{
    [Fact]
    public void SaveWritesUnderTheKeyAndFlushesTheSettingsStore()
    {
        var settings = new MemorySettingsStore();
        var store = new PrefsProgressionStore(settings, PrefsProgressionStore.Key);

        Assert.Equal(string.Empty, store.Load());
        store.Save("{\"coins\":1}");

        Assert.Equal("{\"coins\":1}", settings.GetString("Valdry.MetaProgression.v1"));
        Assert.Equal("{\"coins\":1}", store.Load());
        Assert.Equal(1, settings.SaveCount);
    }

    [Fact]
    public void EveryBackupGetsAKeyOfItsOwnAndWaitsForTheNextSave()
    {
        var settings = new MemorySettingsStore();
        var store = new PrefsProgressionStore(settings, PrefsProgressionStore.Key);

        store.Backup("first");
        store.Backup("second");
        // The same text as the first backup still gets a new name, because copies are numbered and
        // not compared.
        store.Backup("first");

        Assert.Equal(
            new Dictionary<string, string>
            {
                ["Valdry.MetaProgression.v1.pre-v3"] = "first",
                ["Valdry.MetaProgression.v1.pre-v3.2"] = "second",
                ["Valdry.MetaProgression.v1.pre-v3.3"] = "first",
            },
            settings.Values);
        Assert.Equal(0, settings.SaveCount);
    }

    [Fact]
    public void AnotherKeyKeepsItsOwnRecordAndBackup()
    {
        var settings = new MemorySettingsStore();
        var store = new PrefsProgressionStore(settings, "profile");

        store.Save("a");
        store.Backup("b");

        Assert.Equal("profile", store.key);
        Assert.Equal(["profile", "profile.pre-v3"], settings.Values.Keys.Order());
    }
}
