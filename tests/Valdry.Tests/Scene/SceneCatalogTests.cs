/*
 * Opens catalogued scenes on a headless FrameDriver, runs frames and judges them by the summary of
 * the handle that Open returned. The theory draws its cases from SceneCatalog.Names, so a newly
 * listed entry is covered without touching the test.
 */
using Valdry.Meta;
using Valdry.Platform;
using Valdry.Scene;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Scene;

public sealed class SceneCatalogTests
{
    public static TheoryData<string> EntryNames() => new(SceneCatalog.Names);

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void EveryEntryOpensAndRunsHeadless(string name)
    {
        var entry = SceneCatalog.Find(name);
        Assert.NotNull(entry);
        var host = new FrameDriver();
        var handle = entry.Open(host.Scene, new RunStart());
        host.RunFrames(120);
        Assert.NotNull(host.Scene.MainCamera);
        Assert.Contains(name, handle.Summary(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TheHordeLeavesThePlayersRecordAsItWas()
    {
        // The test keeps its own reference to the store given to the scene, so it can look for the
        // progression key after the 60 frames.
        var store = new MemorySettingsStore();
        var host = new FrameDriver(new GameScene(store));
        var horde = SceneCatalog.Find(HordeMoment.Name)!.Open(host.Scene, new RunStart());
        host.RunFrames(60);

        Assert.Contains("level 2", horde.Summary(), StringComparison.Ordinal);
        Assert.False(store.HasKey(PrefsProgressionStore.Key), "the horde wrote the player's record");
    }

    [Fact]
    public void NamesAreUniqueAndFoundIgnoringCase()
    {
        var names = SceneCatalog.Names.ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Assert.Same asks for the identical entry object, so a lookup that builds a new entry per
        // call would fail.
        Assert.Same(SceneCatalog.Default, SceneCatalog.Find(SceneCatalog.DefaultName.ToUpperInvariant()));
        Assert.Null(SceneCatalog.Find("no such scene"));
    }
}
